namespace Platform.Media
{
    /// <summary>How a share action went.</summary>
    public enum ShareProblem
    {
        None,
        /// <summary>The file or folder to share does not exist.</summary>
        Missing,
        /// <summary>No clipboard program for this desktop is installed (or there is no desktop session).</summary>
        NoClipboard,
        /// <summary>The program could not be started.</summary>
        CannotStart,
        /// <summary>The program ran and exited with an error code.</summary>
        Failed,
    }

    /// <summary>The result of one share action: done, or the problem and the program involved.</summary>
    public readonly struct ShareOutcome
    {
        public ShareOutcome(ShareProblem problem, string program = null, string detail = null)
        {
            Problem = problem;
            Program = program;
            Detail = detail;
        }

        public static readonly ShareOutcome Done = new ShareOutcome(ShareProblem.None);

        public ShareProblem Problem { get; }
        public bool Succeeded => Problem == ShareProblem.None;

        /// <summary>The program that was run or meant to run; null when none was.</summary>
        public string Program { get; }

        /// <summary>What went wrong, for the log.</summary>
        public string Detail { get; }

        public override string ToString() => Succeeded ? "done" : Problem + (Detail != null ? ": " + Detail : "");
    }
}
