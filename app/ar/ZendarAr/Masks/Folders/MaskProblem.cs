using System;

namespace ZendarAr.Masks.Folders
{
    /// <summary>One thing wrong with a mask folder: the file it is in, the field (a JSON path, or empty for the whole file) and what is wrong.</summary>
    public sealed class MaskProblem
    {
        public MaskProblem(string file, string field, string message)
        {
            File = file ?? "";
            Field = field ?? "";
            Message = message ?? "";
        }

        /// <summary>The file's path inside the mask folder ("mask.json", "models/hat.glb").</summary>
        public string File { get; }

        /// <summary>Where in the file: "parts[2].anchor"; empty when the problem is the file as a whole.</summary>
        public string Field { get; }

        public string Message { get; }

        public override string ToString() => Field.Length == 0 ? File + ": " + Message : File + ": " + Field + ": " + Message;

        public bool Is(string file, string field) =>
            string.Equals(File, file, StringComparison.Ordinal) && string.Equals(Field, field, StringComparison.Ordinal);
    }
}
