using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using App.Tests.Net;
using Kesh;
using Platform.Hosting;
using Platform.Localization;
using Platform.Media;
using Platform.Permissions;
using Platform.Render;
using Platform.Scene;
using Platform.Services;
using Platform.Testing;
using Platform.UI;
using UI;
using UI.Kit;
using ZendarAr;
using ZendarIntegration;

namespace App.Tests.Screens
{
    /// <summary>
    /// The screens built on a 540 x 960 window, with the journal and the attribution SDK recorded,
    /// permissions in memory, the gallery in the temporary data folder, shares and opened links
    /// recorded, and the device speaking English on Android.
    /// </summary>
    public class ScreensFixture : NetFixture
    {
        public const string GAME_LINK_BASE = "https://zendar.test/open";
        public const int MASKS = 15;

        public ScreensFixture()
        {
            Screen.Set(540, 960, 96f);
            Services.Sdks = new Sdks { Attribution = Events, DeepLinkBaseUrl = GAME_LINK_BASE };
            Services.Urls = Urls;
            DeviceInfo.Current = Device;
            LocalizationManager.Current = new LocalizationManager();
            BackButtonManager.ForgetInstance();
            GameConfigAssets.Clear();

            Permissions = new PermissionService(null, Log);
            PicturesFolder = Path.Combine(DataFolder, "Pictures");
            Services.Permissions = Permissions;
            Services.Gallery = new Gallery(PicturesFolder, Permissions, Log);
            Services.Share = new ShareSheet(Log, Launcher, new ShareCommand("viewer"))
            {
                FolderCommand = new ShareCommand("files"),
                Clipboard = () => ClipboardCommand.Find(v => v == "DISPLAY" ? ":1" : null, name => "/usr/bin/" + name),
            };

            Fonts = KitFonts.Create();
            MaskSprites = Enumerable.Range(0, MASKS).Select(i => new Sprite(new Texture2D(4, 4, "mask" + i))).ToArray();
            Config = GameConfig.Create(masksSprites: MaskSprites, fonts: Fonts);
            Kesh = AddKeshInit();

            CanvasObject = new SceneObject("Canvas");
            CanvasObject.AddComponent(new Canvas());
            Ui = ScreensBuilder.Build(CanvasObject, Config);
            Frame();
        }

        public DeviceInfo Device { get; } = new DeviceInfo { SystemLanguage = SystemLanguage.English, RuntimePlatform = DevicePlatform.Android };
        public RecordingUrlOpener Urls { get; } = new RecordingUrlOpener();
        public RecordingLauncher Launcher { get; } = new RecordingLauncher();
        public PermissionService Permissions { get; }
        public string PicturesFolder { get; }
        public string AlbumFolder => Path.Combine(PicturesFolder, GallerySaving.ALBUM);
        public FontAsset[] Fonts { get; }
        public Sprite[] MaskSprites { get; }
        public GameConfig Config { get; }
        public KeshInit Kesh { get; }
        public SceneObject CanvasObject { get; }
        public ScreenSet Ui { get; }

        public void Frame() => Driver.Frame();

        public void Frames(int count) => Driver.Frames(count);

        /// <summary>The device back key released, and the frame that sees it.</summary>
        public void BackKey()
        {
            Driver.Input.ReportBackKey();
            Driver.Frame();
        }

        public void SetPermission(string permission, PermissionState state) => Permissions.Store.Set(permission, state);

        public void GrantAll()
        {
            foreach (var p in PermissionNames.All) SetPermission(p, PermissionState.Granted);
        }

        /// <summary>The journal records so far, as "event_id" or "event_id/source".</summary>
        public List<string> Journal => Events.Events
            .Where(e => e.Keys.Contains("event_id"))
            .Select(e => e["event_id"] + (e.Keys.Contains("source") ? "/" + e["source"] : ""))
            .ToList();

        /// <summary>The rich events the screens sent themselves, as "name key=value".</summary>
        public List<string> Direct => Events.Events
            .Where(e => !e.Keys.Contains("event_id"))
            .Select(e => e.Name + " " + string.Join(",", e.Values.Select(p => p.Key + "=" + p.Value)))
            .ToList();

        public List<string> PlainLog => Log.Entries.Where(e => e.Kind == LogKind.Plain).Select(e => e.Text).ToList();

        public void AssertNoFailures() =>
            Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception || e.Kind == LogKind.Error);

        public string[] AlbumFiles() =>
            Directory.Exists(AlbumFolder) ? Directory.GetFiles(AlbumFolder).Select(Path.GetFileName).OrderBy(n => n).ToArray() : Array.Empty<string>();

        public override void Dispose()
        {
            BackButtonManager.ForgetInstance();
            GameConfigAssets.Clear();
            DeviceInfo.Current = null;
            LocalizationManager.Current = null;
            base.Dispose();
        }
    }

    /// <summary>
    /// Stands in for the programs the share panel starts: notes each command line, its input and the
    /// file it is handed, then exits with <see cref="ExitCode"/> (null: keeps running) or refuses to start.
    /// </summary>
    public sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<string> Shared = new List<string>();
        public readonly List<string> Commands = new List<string>();
        public readonly List<byte[]> Inputs = new List<byte[]>();
        public int? ExitCode = 0;
        public string Refuse;

        public bool TryStart(string command, IReadOnlyList<string> arguments, Action<int> onExited, out string error, byte[] standardInput = null)
        {
            error = Refuse;
            if (Refuse != null) return false;
            Shared.Add(arguments[arguments.Count - 1]);
            Commands.Add(command + " " + string.Join(" ", arguments));
            Inputs.Add(standardInput);
            if (ExitCode.HasValue) onExited?.Invoke(ExitCode.Value);
            return true;
        }
    }
}
