namespace Platform.Permissions
{
    /// <summary>One question of the permission dialog: which permission, the text to show, and its place in its request.</summary>
    public sealed class PermissionQuestion
    {
        internal PermissionQuestion(PermissionRequest request, string permission, string text, int number, int count)
        {
            Request = request;
            Permission = permission;
            Text = text;
            Number = number;
            Count = count;
        }

        public string Permission { get; }

        /// <summary>The question as the dialog shows it.</summary>
        public string Text { get; }

        /// <summary>1-based position among the questions of its request (the dialog may show "1 of 3").</summary>
        public int Number { get; }

        public int Count { get; }

        internal PermissionRequest Request { get; }

        public override string ToString() => Permission + " (" + Number + "/" + Count + ")";
    }
}
