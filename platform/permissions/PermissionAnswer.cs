namespace Platform.Permissions
{
    /// <summary>The user's answer to one question of the permission dialog.</summary>
    public enum PermissionAnswer
    {
        /// <summary>Grants the permission.</summary>
        Allow,
        /// <summary>Refuses this time; a later request asks again.</summary>
        Deny,
        /// <summary>Refuses for good; later requests answer <see cref="PermissionState.Denied"/> without asking.</summary>
        DenyDontAskAgain,
    }
}
