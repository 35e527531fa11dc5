namespace Platform.Permissions
{
    /// <summary>One row of the settings page: a permission, its label and whether it is allowed.</summary>
    public readonly struct PermissionToggle
    {
        public PermissionToggle(string permission, string label, bool allowed)
        {
            Permission = permission;
            Label = label;
            Allowed = allowed;
        }

        public string Permission { get; }
        public string Label { get; }
        public bool Allowed { get; }
    }
}
