/*
 * Runs the settings screen from the moment it is shown until back is chosen. Execute opens a
 * scope, activates the object in it, wires the buttons and waits; the subscriptions and any open
 * list or prompt are tied to that scope. Switches go through Toggle, which stores the new value
 * and redraws. Rows that need a list or a prompt go through On and RunFlow, where _busy lets one
 * flow run at a time and the rows are redrawn when it ends. Settings are written through InUse,
 * and Refresh reads them back from there, except that the camera comes from the running
 * CameraSwitch when there is one.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using App.Boot;
using Lib;
using Lib.Async;
using Lib.DataFlow;
using Merge.View;
using Platform.AR;
using Platform.Localization;
using Platform.Recording;
using Platform.Scene;
using Platform.UI;
using Utils;

namespace UI.Settings
{
    /// <summary>
    /// The settings screen over the start screen: camera, mirror (and saving unmirrored),
    /// microphone, language, virtual camera with the device's state, the gallery folder, and the
    /// server settings (secrets shown masked). Each change is taken at once and written to
    /// "settings.json" at once; the camera and the language apply live, the servers at the next start.
    /// </summary>
    public sealed class SettingsScreen : Component
    {
        /// <summary>
        /// The same text for every secret, so that neither its content nor its length shows.
        /// </summary>
        public const string MASKED = "••••••";
        public const string NOT_SET = "—";

        public SettingsRow camera;
        public SettingsRow background;
        public SettingsRow smoothing;
        public SettingsRow mirror;
        public SettingsRow saveUnmirrored;
        public SettingsRow microphone;
        public SettingsRow language;
        public SettingsRow virtualCamera;
        public LocalizedText virtualCameraState;
        public SettingsRow gallery;
        public UiButton showFolderButton;

        /// <summary>Opens the data folder's "masks", where the user's mask folders go.</summary>
        public UiButton masksFolderButton;
        public SettingsRow collector;
        public SettingsRow gameState;
        public SettingsRow secrets;
        public UiButton backButton;
        public ChoiceList choices;
        public TextPrompt prompt;

        /// <summary>The store the screen changes; the run's (<see cref="AppServices.SettingsStore"/>) unless set.</summary>
        public SettingsStore Store;

        // Webcam names seen in this run by device node, so that an unplugged camera chosen by its node is still named in the list.
        readonly Dictionary<string, string> _knownNames = new Dictionary<string, string>();
        /// <summary>
        /// The webcams as ListWebcams last found them. Refresh describes the camera from this list
        /// and does not read the devices again.
        /// </summary>
        IReadOnlyList<CameraEntry> _webcams = Array.Empty<CameraEntry>();
        /// <summary>
        /// True from the click that starts a list or prompt until RunFlow's finally block.
        /// </summary>
        bool _busy;

        /// <summary>
        /// Settled at first use and then kept: a Store set beforehand wins, then the run's store,
        /// then a new one with fresh settings. Setting Store is therefore best done before the
        /// screen is first shown or refreshed.
        /// </summary>
        SettingsStore InUse => Store ??= Services?.SettingsStore ?? new SettingsStore(new AppSettings(), DataPaths.Persistent);

        AppServices Services => AppServices.Of(this);

        /// <summary>
        /// Null when there are no services or they hold no switch; the code below then works from
        /// the stored setting alone.
        /// </summary>
        CameraSwitch Cameras => Services?.CameraSwitch;

        /// <summary>Shows the screen until back.</summary>
        public async Routine Execute()
        {
            var outer = await Routine.SelfScope();
            using (ScopeApi.Scope(outer, out var scope))
            {
                Owner.ActivateScope(scope);
                // Comes before Refresh, which needs the webcam list to put a name to the camera in
                // use.
                ListWebcams();
                Refresh();
                var (closed, sClosed) = React.PubSub(scope);
                On(camera.button, scope, ChooseCamera);
                On(background.button, scope, ChooseBackground);
                On(smoothing.button, scope, ChooseSmoothing);
                On(microphone.button, scope, ChooseMicrophone);
                On(language.button, scope, ChooseLanguage);
                On(collector.button, scope, () => EditHost("collectorUrl", UiKeys.SETTINGS_COLLECTOR));
                On(gameState.button, scope, () => EditHost("gameStateUrl", UiKeys.SETTINGS_GAME_STATE));
                // The new value is worked out inside the lambda, at the click, so that each click
                // inverts what is stored by then. These switches finish at once and so do not go
                // through _busy.
                mirror.button.ToSub(scope).OnNext(() => Toggle("mirror", !InUse.Settings.Mirror), scope);
                saveUnmirrored.button.ToSub(scope).OnNext(() => Toggle("saveUnmirrored", !InUse.Settings.SaveUnmirrored), scope);
                virtualCamera.button.ToSub(scope).OnNext(() => Toggle("virtualCamera", !InUse.Settings.VirtualCamera), scope);
                showFolderButton.ToSub(scope).OnNext(() => SharePanel.ShowAlbumFolder(AppServices.Require(this), UiKeys.SETTINGS_FOLDER_EMPTY), scope);
                // The one button here that may be left unset; the others are used without a null
                // check.
                masksFolderButton?.ToSub(scope).OnNext(() => ShowMasksFolder(AppServices.Require(this)), scope);
                backButton.ToSub(scope).OnNext(() => closed.Next(), scope);
                // Keeps the using block, and with it the subscriptions, alive until back is
                // chosen.
                await sClosed;
            }
        }

        static void ShowMasksFolder(AppServices services)
        {
            var folder = System.IO.Path.Combine(services.DataFolder, ZendarAr.Masks.Shelf.UserMaskFolders.DATA_SUBFOLDER);
            // Makes sure there is a folder to open; an existing one is left as it is.
            System.IO.Directory.CreateDirectory(folder);
            services.Share.ShowInFolder(folder, outcome =>
            {
                if (!outcome.Succeeded) Notice.Show(UiKeys.SETTINGS_MASKS_FOLDER_FAILED, folder);
            });
        }

        // A button that opens a list or a prompt: one at a time, and back closes the screen again after it.
        void On(UiButton button, IScope scope, Func<Routine> flow) =>
            button.ToSub(scope).OnNext(() =>
            {
                // A click during another flow is dropped, not queued, so two flows never share the
                // one list and prompt.
                if (_busy) return;
                _busy = true;
                // Ties the flow to the screen's scope, so that it does not outlive the screen.
                RunFlow(flow).DisposeOn(scope);
            }, scope);

        async Routine RunFlow(Func<Routine> flow)
        {
            try
            {
                await flow();
            }
            finally
            {
                _busy = false;
                // The flow can end because the screen itself is closing. A hidden screen must not
                // take the back key again, since its OnDisable may already have given it up.
                if (Owner.ActiveInHierarchy)
                {
                    BackButtonManager.Register(ClickBack);
                    Refresh();
                }
            }
        }

        /// <summary>
        /// The name is the setting's key in the store. Refresh is called here because no RunFlow
        /// follows to do it.
        /// </summary>
        void Toggle(string name, bool on)
        {
            InUse.Set(name, on);
            Refresh();
        }

        /// <summary>The camera list: a webcam, a video file (asked for), the synthetic person; the choice runs at once.</summary>
        public async Routine ChooseCamera()
        {
            await Routine.SelfScope();
            // Read again at each opening, so that a webcam plugged in since the screen was shown
            // is listed.
            ListWebcams();
            // The options are made from these lines in the same order, so the picked index is
            // valid for both.
            var lines = CameraChoices.For(CameraInUse, _webcams, KnownName);
            var picked = await choices.Choose(UiKeys.CAMERA_TITLE, UiKeys.CAMERA_BODY, lines.Select(l => l.Option).ToList());
            if (picked == ChoiceList.NONE) return;
            var setting = lines[picked].Setting;
            if (setting == null)
            {
                var current = CameraChoices.Normal(CameraInUse);
                // The prompt starts with the present path only when a file is the camera in use;
                // otherwise the current setting is no path worth editing, and it starts empty.
                var initial = lines[picked].Option.Selected ? current : "";
                setting = await prompt.Ask(UiKeys.CAMERA_VIDEO_FILE, UiKeys.PROMPT_VIDEO_BODY, initial, CheckFile, confirmDrop: true);
                // Leaving the prompt without a path changes nothing.
                if (string.IsNullOrEmpty(setting)) return;
            }
            SwitchCamera(setting);
        }

        /// <summary>Keeps <paramref name="setting"/> and runs that camera from the next frame on; a camera refused (a picture too large) leaves both as they were.</summary>
        public void SwitchCamera(string setting)
        {
            // The switch is tried before the setting is stored, so a refusal leaves nothing to
            // undo. Without a CameraSwitch the setting is only stored.
            if (Cameras != null && !Cameras.Switch(setting))
            {
                Notice.Show(UiKeys.CAMERA_TOO_LARGE);
                return;
            }
            InUse.Set("camera", setting);
            Refresh();
        }

        /// <summary>The background list: off, blur (light or strong), the shipped pictures, a picture file (asked for, or dropped), a colour.</summary>
        public async Routine ChooseBackground()
        {
            await Routine.SelfScope();
            var lines = EffectChoices.Background(InUse.Settings);
            var picked = await choices.Choose(UiKeys.BACKGROUND_TITLE, UiKeys.BACKGROUND_BODY, lines.Select(l => l.Option).ToList());
            if (picked == ChoiceList.NONE) return;
            var line = lines[picked];
            string file = null;
            if (line.Picture == "")
            {
                var current = InUse.Settings.BackgroundPicture ?? "";
                // A shipped picture is stored by name, not by path, so the prompt then starts
                // empty; a user's own file is offered for editing.
                file = await prompt.Ask(UiKeys.BACKGROUND_PICTURE_FILE, UiKeys.PROMPT_PICTURE_BODY,
                    ZendarAr.Effects.ShippedBackgrounds.IsShipped(current) ? "" : current, EffectChoices.CheckPicture, confirmDrop: true);
                // Returns before Apply, so that the mode does not become "picture" when no picture
                // was given.
                if (string.IsNullOrEmpty(file)) return;
            }
            EffectChoices.Apply(InUse, line, file);
        }

        async Routine ChooseSmoothing()
        {
            await Routine.SelfScope();
            // Marks the level nearest the stored amount: 0.6 marks medium (0.65). An amount of 0.1
            // is nearest to off, but SmoothingLevel gives light for anything above zero, so that
            // active smoothing is not shown as off.
            var level = EffectChoices.SmoothingLevel(InUse.Settings.Smoothing);
            var options = EffectChoices.SMOOTHING.Select((l, i) => new ChoiceOption(l.Key, null, i == level)).ToList();
            var picked = await choices.Choose(UiKeys.SMOOTHING_TITLE, UiKeys.SMOOTHING_BODY, options);
            if (picked == ChoiceList.NONE) return;
            InUse.Set("smoothing", EffectChoices.SMOOTHING[picked].Amount);
        }

        async Routine ChooseMicrophone()
        {
            await Routine.SelfScope();
            var names = MicrophoneNames();
            var current = InUse.Settings.Microphone ?? "";
            // An empty setting stands for the default microphone, which takes index 0 and moves
            // the named ones up by one.
            var options = new List<ChoiceOption> { new ChoiceOption(UiKeys.SETTINGS_DEFAULT_MICROPHONE, null, current.Length == 0) };
            options.AddRange(names.Select(n => ChoiceOption.Plain(n, n == current)));
            var picked = await choices.Choose(UiKeys.MICROPHONE_TITLE, UiKeys.MICROPHONE_BODY, options);
            if (picked == ChoiceList.NONE) return;
            // Undoes that shift: picking index 1 stores names[0].
            InUse.Set("microphone", picked == 0 ? "" : names[picked - 1]);
        }

        async Routine ChooseLanguage()
        {
            await Routine.SelfScope();
            var setting = InUse.Settings.Language;
            // Following the system marks only the first line. Without this check the system's
            // language would be marked a second time under its own name.
            var follows = LanguageSetting.FollowsSystem(setting);
            var system = LanguageSetting.CodeFor(LanguageSetting.SYSTEM);
            var options = new List<ChoiceOption>
            {
                new ChoiceOption(UiKeys.SETTINGS_LANGUAGE_SYSTEM, new object[] { LanguageSetting.OwnName(system) }, follows, LanguageSetting.FontForOwnName(system)),
            };
            // The code is passed as the font language too, so that each name is drawn in a font
            // for its own script, whatever the current language is.
            options.AddRange(LanguageCodes.ALL.Select(code => ChoiceOption.Plain(LanguageSetting.OwnName(code), !follows && LanguageSetting.CodeFor(setting) == code, code)));
            var picked = await choices.Choose(UiKeys.LANGUAGE_TITLE, UiKeys.LANGUAGE_BODY, options);
            if (picked == ChoiceList.NONE) return;
            var chosen = picked == 0 ? LanguageSetting.SYSTEM : LanguageCodes.ALL[picked - 1];
            InUse.Set("language", chosen);
            // The store may hold the "follow the system" value, but the manager is given an actual
            // language code, so the choice is resolved first.
            LocalizationManager.Current.CurrentLanguage = LanguageSetting.CodeFor(chosen);
        }

        /// <summary>
        /// Edits one of the two server addresses. The name chooses both the text the prompt starts
        /// with and the setting written; any name but "collectorUrl" starts from the game state
        /// address.
        /// </summary>
        async Routine EditHost(string name, string titleKey)
        {
            await Routine.SelfScope();
            var current = name == "collectorUrl" ? InUse.Settings.CollectorUrl : InUse.Settings.GameStateUrl;
            var text = await prompt.Ask(titleKey, UiKeys.PROMPT_HOST_BODY, current, CheckUrl);
            // Only null leaves the setting alone. An empty text passes CheckUrl and is stored,
            // which ShowHost then shows as the loopback text.
            if (text == null) return;
            InUse.Set(name, text);
        }

        /// <summary>Shows what is in use now.</summary>
        public void Refresh()
        {
            var s = InUse.Settings;
            // Uses the same three inputs as the camera list, so the row and the list's marked line
            // agree.
            var cameraText = CameraChoices.Describe(CameraInUse, _webcams, KnownName);
            camera.Show(cameraText.Key, cameraText.Arguments);
            var backgroundText = EffectChoices.DescribeBackground(s);
            background.Show(backgroundText.Key, backgroundText.Arguments);
            smoothing.Show(EffectChoices.SMOOTHING[EffectChoices.SmoothingLevel(s.Smoothing)].Key);
            mirror.ShowSwitch(s.Mirror);
            saveUnmirrored.ShowSwitch(s.SaveUnmirrored);
            if (string.IsNullOrEmpty(s.Microphone)) microphone.Show(UiKeys.SETTINGS_DEFAULT_MICROPHONE);
            else microphone.ShowPlain(s.Microphone);
            if (LanguageSetting.FollowsSystem(s.Language))
            {
                var system = LanguageSetting.CodeFor(s.Language);
                // The system's language is named in its own script, which the current font may
                // lack, so the font is chosen for that name.
                language.ShowIn(LanguageSetting.FontForOwnName(system), UiKeys.SETTINGS_LANGUAGE_SYSTEM, LanguageSetting.OwnName(system));
            }
            else
            {
                var code = LanguageSetting.CodeFor(s.Language);
                language.ShowIn(code, UiKeys.SETTINGS_VALUE, LanguageSetting.OwnName(code));
            }
            virtualCamera.ShowSwitch(s.VirtualCamera);
            var services = AppServices.Require(this);
            var device = services.Cameras.FindVirtualCamera();
            virtualCameraState.Show(device != null ? UiKeys.SETTINGS_VCAM_FOUND : UiKeys.SETTINGS_VCAM_MISSING, device?.ToString());
            gallery.ShowPlain(services.Gallery.AlbumFolder(GallerySaving.ALBUM));
            ShowHost(collector, s.CollectorUrl);
            ShowHost(gameState, s.GameStateUrl);
            secrets.Show(UiKeys.SETTINGS_SECRETS_VALUE, Masked(s.AttributionDevKey), Masked(s.SocialAppId));
        }

        static void ShowHost(SettingsRow row, string url)
        {
            // A blank address shows the loopback text. Trimming affects only what is shown, not
            // what is stored.
            if (string.IsNullOrWhiteSpace(url)) row.Show(UiKeys.SETTINGS_LOOPBACK);
            else row.ShowPlain(url.Trim());
        }

        static string Masked(string secret) => string.IsNullOrEmpty(secret) ? NOT_SET : MASKED;

        /// <summary>
        /// The running camera goes before the stored one, so the row and the list show what is
        /// really in use should the two differ.
        /// </summary>
        string CameraInUse => Cameras?.Setting ?? InUse.Settings.Camera;

        void ListWebcams()
        {
            _webcams = AppServices.Require(this).Cameras.Webcams();
            // Names are added or overwritten but not removed, which is how an unplugged webcam
            // keeps its name.
            foreach (var webcam in _webcams) _knownNames[webcam.DevicePath] = webcam.Name;
        }

        /// <summary>
        /// Null lets CameraChoices fall back to the setting itself, so a device not seen in this
        /// run shows as its path.
        /// </summary>
        string KnownName(string setting) => _knownNames.TryGetValue(setting, out var name) ? name : null;

        static IReadOnlyList<string> MicrophoneNames()
        {
            var microphones = RecordingPackage.Current?.AudioDevices?.Microphones;
            // Without a recording package the list is empty and only the default line is offered.
            // Only the name is stored, so two microphones of the same name could not be told apart
            // and share one line.
            return microphones == null ? Array.Empty<string>() : microphones.Select(m => m.Name).Distinct().ToList();
        }

        /// <summary>What is wrong with a video or picture file's path as a camera: the sheet key of the reason, null when it will do.</summary>
        public string CheckFile(string path)
        {
            if (path.Length == 0 || !File.Exists(CameraChoice.ExpandHome(path))) return UiKeys.PROMPT_NOT_A_FILE;
            // Refusal is asked only about a file that exists. Without a CameraSwitch there is
            // nothing to refuse it, and the file is accepted.
            return Cameras?.Refusal(path) != null ? UiKeys.CAMERA_TOO_LARGE : null;
        }

        /// <summary>
        /// Accepts an empty text, or an absolute http or https address; null means accepted.
        /// "localhost:8080" is turned down, because "localhost" is read as its scheme.
        /// </summary>
        static string CheckUrl(string url) =>
            url.Length == 0 || Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                ? null : UiKeys.PROMPT_NOT_A_URL;

        /// <summary>
        /// Goes through the button, so that the back key and a click close the screen by the same
        /// path.
        /// </summary>
        void ClickBack() => backButton.Click();

        /// <summary>
        /// Paired with OnDisable, so that the screen answers the back key only while it is active.
        /// </summary>
        protected override void OnEnable() => BackButtonManager.Register(ClickBack);

        protected override void OnDisable() => BackButtonManager.UnRegister(ClickBack);
    }
}
