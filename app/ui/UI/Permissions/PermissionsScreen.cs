using App.Boot;
using Kesh;
using Lib;
using Lib.Async;
using Lib.DataFlow;
using Maps;
using Merge.View;
using Platform.Permissions;
using Platform.Scene;
using Platform.UI;

namespace UI.Permissions
{
    /// <summary>
    /// The launch screen that asks for the camera, the microphone and the storage. Each granted
    /// permission disables its button; OK is usable once the camera is granted; the screen ends at
    /// OK or as soon as all three are granted. The state is polled every frame, so grants made in
    /// the system settings are picked up on return. Each button shows its answer (allowed, denied,
    /// or blocked: the system asks no more), and a line says what Continue needs.
    /// </summary>
    public sealed class PermissionsScreen : Component
    {
        public const string CAMERA_PERMISSION_ANDROID = "android.permission.CAMERA";
        public const string MICROPHONE_PERMISSION_ANDROID = "android.permission.RECORD_AUDIO";
        public const string GALLERY_PERMISSION_ANDROID = "android.permission.WRITE_EXTERNAL_STORAGE";

        public enum PermissionType
        {
            Camera = 0,
            Microphone = 1,
            Gallery = 2,
        }

        public UiButton CameraBtn;
        public UiButton GalleryBtn;
        public UiButton MicroBtn;
        public UiButton OKBtn;
        public AccessPopUpiOS AccessPopUpiOS;

        /// <summary>The answer shown on each button; null shows none.</summary>
        public LocalizedText CameraState;
        public LocalizedText MicroState;
        public LocalizedText GalleryState;

        /// <summary>The line over Continue: what it needs, or that it is ready.</summary>
        public LocalizedText ContinueNeeds;

        // The permissions a request of this run asked and that came back not granted: denied, not yet blocked.
        readonly System.Collections.Generic.HashSet<PermissionType> _asked = new System.Collections.Generic.HashSet<PermissionType>();

        bool giveCameraPerm;
        bool giveMicroPerm;
        bool giveGalleryPerm;
        IScope permissionScope;
        IPub pAllPermHasGiven;

        public static bool IsAllPermit(AppServices services)
        {
            var permissions = services.Permissions;
            return permissions.Check(CAMERA_PERMISSION_ANDROID) == PermissionState.Granted
                && permissions.Check(MICROPHONE_PERMISSION_ANDROID) == PermissionState.Granted
                && services.Gallery.CheckPermission() == PermissionState.Granted;
        }

        public static PermissionState MicrophonePermissionAsk(AppServices services) =>
            services.Permissions.Check(MICROPHONE_PERMISSION_ANDROID);

        PermissionService Permissions => AppServices.Require(this).Permissions;

        /// <summary>The Android name of a permission type.</summary>
        public static string NameOf(PermissionType type) => type switch
        {
            PermissionType.Camera => CAMERA_PERMISSION_ANDROID,
            PermissionType.Microphone => MICROPHONE_PERMISSION_ANDROID,
            _ => GALLERY_PERMISSION_ANDROID,
        };

        /// <summary>The single system request a button press makes: the pressed permission first.</summary>
        public static PermissionType[] RequestOrder(PermissionType pressed) => pressed switch
        {
            PermissionType.Camera => new[] { PermissionType.Camera, PermissionType.Microphone, PermissionType.Gallery },
            PermissionType.Microphone => new[] { PermissionType.Microphone, PermissionType.Camera, PermissionType.Gallery },
            _ => new[] { PermissionType.Gallery, PermissionType.Microphone, PermissionType.Camera },
        };

        /// <summary>Completes when the user may go on.</summary>
        public async Routine Execute(KeshInit kesh)
        {
            var outer = await Routine.SelfScope();
            using (ScopeApi.Scope(outer, out permissionScope))
            {
                var scope = permissionScope;
                Owner.ActivateScope(scope);
                giveCameraPerm = false;
                giveMicroPerm = false;
                giveGalleryPerm = false;
                _asked.Clear();

                Checker();
                PollingChecker().DisposeOn(scope).Forget();
                OkEnabler().DisposeOn(scope).Forget();
                ButtonHandler(kesh).DisposeOn(scope).Forget();

                var onOk = OKBtn.ToSub(scope);
                var (pub, allGiven) = React.PubSub(scope);
                pAllPermHasGiven = pub;
                AllGrantedWatcher().DisposeOn(scope).Forget();

                await ScopeApi.BranchOf(scope, onOk, allGiven);

                if (GameState.State.Value.sessionNumber == 1) kesh?.SendEnterMainScreen();
            }
        }

        void Checker()
        {
            var permissions = Permissions;
            foreach (var type in RequestOrder(PermissionType.Camera))
                if (permissions.Check(NameOf(type)) == PermissionState.Granted) MarkGranted(type);
            ShowAnswers();
        }

        /// <summary>The answer a button shows for <paramref name="type"/>: null before it was asked.</summary>
        public string AnswerKey(PermissionType type) => Permissions.Check(NameOf(type)) switch
        {
            PermissionState.Granted => UiKeys.PERM_STATE_ALLOWED,
            PermissionState.Denied => UiKeys.PERM_STATE_BLOCKED,
            _ => _asked.Contains(type) ? UiKeys.PERM_STATE_DENIED : null,
        };

        /// <summary>What the line over Continue says now.</summary>
        public string ContinueKey() => AnswerKey(PermissionType.Camera) switch
        {
            UiKeys.PERM_STATE_ALLOWED => UiKeys.PERM_READY,
            UiKeys.PERM_STATE_BLOCKED => UiKeys.PERM_NEEDS_CAMERA_BLOCKED,
            UiKeys.PERM_STATE_DENIED => UiKeys.PERM_NEEDS_CAMERA_DENIED,
            _ => UiKeys.PERM_NEEDS_CAMERA,
        };

        void ShowAnswers()
        {
            ShowAnswer(CameraState, AnswerKey(PermissionType.Camera));
            ShowAnswer(MicroState, AnswerKey(PermissionType.Microphone));
            ShowAnswer(GalleryState, AnswerKey(PermissionType.Gallery));
            if (ContinueNeeds != null && ContinueNeeds.LocalizationKey != ContinueKey()) ContinueNeeds.Show(ContinueKey());
        }

        static void ShowAnswer(LocalizedText state, string key)
        {
            if (state == null) return;
            var shown = key != null;
            if (state.Owner.ActiveSelf != shown) state.Owner.SetActive(shown);
            if (!shown || state.LocalizationKey == key) return;
            state.Show(key);
            var text = state.GetComponent<UiText>();
            if (text != null) text.Color = key == UiKeys.PERM_STATE_ALLOWED ? UI.Kit.KitColors.ACCENT : PermissionsScreenBuilder.REFUSED;
        }

        void MarkGranted(PermissionType type)
        {
            ButtonOf(type).Interactable = false;
            switch (type)
            {
                case PermissionType.Camera: giveCameraPerm = true; break;
                case PermissionType.Microphone: giveMicroPerm = true; break;
                default: giveGalleryPerm = true; break;
            }
        }

        UiButton ButtonOf(PermissionType type) => type switch
        {
            PermissionType.Camera => CameraBtn,
            PermissionType.Microphone => MicroBtn,
            _ => GalleryBtn,
        };

        async Routine PollingChecker()
        {
            while (true)
            {
                Checker();
                await Sch.Update;
            }
        }

        async Routine OkEnabler()
        {
            OKBtn.Interactable = false;
            while (!giveCameraPerm) await Sch.Update;
            OKBtn.Interactable = true;
        }

        async Routine AllGrantedWatcher()
        {
            while (true)
            {
                if (giveCameraPerm && giveMicroPerm && giveGalleryPerm) pAllPermHasGiven.Next();
                await Sch.Update;
            }
        }

        async Routine ButtonHandler(KeshInit kesh)
        {
            var scope = permissionScope;
            OkEnabler().DisposeOn(scope).Forget();
            var onCamera = CameraBtn.ToSub(scope);
            var onMicro = MicroBtn.ToSub(scope);
            var onGallery = GalleryBtn.ToSub(scope);
            while (true)
            {
                (bool camera, bool micro, bool gallery) pressed;
                using (ScopeApi.Scope(scope, out var wait))
                    pressed = await ScopeApi.BranchOf(wait, onCamera, onMicro, onGallery);
                kesh?.SendShowAccessPopup();
                var type = pressed.camera ? PermissionType.Camera : pressed.micro ? PermissionType.Microphone : PermissionType.Gallery;
                // Not awaited: the buttons keep answering while a request or its popup is up.
                Ask(type).DisposeOn(scope).Forget();
            }
        }

        async Routine Ask(PermissionType pressed)
        {
            if (Permissions.Check(NameOf(pressed)) == PermissionState.Denied)
            {
                await AccessPopUpiOS.Execute(pressed);
                return;
            }
            var order = RequestOrder(pressed);
            var names = new string[order.Length];
            for (var i = 0; i < order.Length; i++) names[i] = NameOf(order[i]);
            var states = await PermissionRequests.Request(Permissions, names);
            for (var i = 0; i < order.Length; i++)
            {
                if (states[i] == PermissionState.Granted) MarkGranted(order[i]);
                else _asked.Add(order[i]);
            }
            ShowAnswers();
        }
    }
}
