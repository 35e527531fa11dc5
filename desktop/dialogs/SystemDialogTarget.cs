using System;
using Platform.Permissions;

namespace Desktop.Dialogs
{
    /// <summary>What a point of the system dialogs falls on.</summary>
    internal enum SystemDialogTargetKind
    {
        /// <summary>No control: the card, the page or the backdrop.</summary>
        None,
        /// <summary>One of the question's buttons.</summary>
        Answer,
        /// <summary>A row of the settings page (its toggle).</summary>
        Toggle,
        /// <summary>The settings page's Close button.</summary>
        Close,
    }

    /// <summary>A control of the system dialogs: a press and a release hit the same control when these are equal.</summary>
    internal readonly struct SystemDialogTarget : IEquatable<SystemDialogTarget>
    {
        public static readonly SystemDialogTarget NONE;

        SystemDialogTarget(SystemDialogTargetKind kind, PermissionAnswer answer, string? permission)
        {
            Kind = kind;
            Answer = answer;
            Permission = permission;
        }

        public SystemDialogTargetKind Kind { get; }

        /// <summary>The button's answer, for <see cref="SystemDialogTargetKind.Answer"/>.</summary>
        public PermissionAnswer Answer { get; }

        /// <summary>The row's permission, for <see cref="SystemDialogTargetKind.Toggle"/>.</summary>
        public string? Permission { get; }

        public bool IsNone => Kind == SystemDialogTargetKind.None;

        public static SystemDialogTarget Button(PermissionAnswer answer) => new SystemDialogTarget(SystemDialogTargetKind.Answer, answer, null);
        public static SystemDialogTarget Toggle(string permission) => new SystemDialogTarget(SystemDialogTargetKind.Toggle, default, permission);
        public static SystemDialogTarget CloseButton => new SystemDialogTarget(SystemDialogTargetKind.Close, default, null);

        public bool Equals(SystemDialogTarget o) =>
            Kind == o.Kind && (Kind != SystemDialogTargetKind.Answer || Answer == o.Answer) && (Kind != SystemDialogTargetKind.Toggle || Permission == o.Permission);

        public override bool Equals(object? obj) => obj is SystemDialogTarget t && Equals(t);
        public override int GetHashCode() => HashCode.Combine(Kind, Kind == SystemDialogTargetKind.Answer ? (int)Answer : 0, Kind == SystemDialogTargetKind.Toggle ? Permission : null);
        public static bool operator ==(SystemDialogTarget a, SystemDialogTarget b) => a.Equals(b);
        public static bool operator !=(SystemDialogTarget a, SystemDialogTarget b) => !a.Equals(b);

        /// <summary>
        /// The name a script taps it by: "PermissionAllow", "PermissionDeny", "PermissionDenyForGood",
        /// "SettingsClose", and "CameraToggle", "MicrophoneToggle", "StorageToggle" for the rows.
        /// </summary>
        public string? Name => Kind switch
        {
            SystemDialogTargetKind.Answer => Answer switch
            {
                PermissionAnswer.Allow => "PermissionAllow",
                PermissionAnswer.Deny => "PermissionDeny",
                _ => "PermissionDenyForGood",
            },
            SystemDialogTargetKind.Toggle => PermissionTexts.English.Label(Permission) + "Toggle",
            SystemDialogTargetKind.Close => "SettingsClose",
            _ => null,
        };

        public override string ToString() => Kind switch
        {
            SystemDialogTargetKind.Answer => "button " + Answer,
            SystemDialogTargetKind.Toggle => "toggle " + Permission,
            SystemDialogTargetKind.Close => "Close",
            _ => "nothing",
        };
    }
}
