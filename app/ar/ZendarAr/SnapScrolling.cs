using System;
using System.Numerics;
using Lib.Async;
using Lib.DataFlow;
using Maps;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace ZendarAr
{
    /// <summary>
    /// The horizontal strip of mask buttons on the camera screen. It sits on the scroll
    /// content: owned masks take the first slots in the record's order, locked buttons the rest.
    /// The fixed-rate step snaps the strip to the nearest owned slot and scales the buttons by
    /// their distance from the centre; touches on the buttons become the face, photo, video
    /// and locked-mask notifications of the start screen.
    /// </summary>
    public sealed class SnapScrolling : Component
    {
        public const int SLOTS = 15;
        public const float GAP = 15f;
        public const float SNAP_VELOCITY_LIMIT = 400f;
        public const float ARRIVAL_TOLERANCE = 5f;
        public const float PRESS_DELAY = 0.1f;
        public const float RELEASE_DELAY = 0.3f;
        public const float VIDEO_LIMIT = 30f;

        public UiRect ContentRect;
        public UiScrollRect ScrollView;
        public SceneObject recordButtonPref;
        public float snapSpeed;
        public float scaleOffset;
        public float scaleSpeed;
        public SceneObject[] maskMenuPref;
        public Vector2[] maskPos;
        public Vector2[] maskMenuScale;
        public int selectedMaskId;
        public bool isScrolling;
        public bool isMove;
        public Vector2 contentVector;
        public IPub<int> currentFacePub;
        public IPub photoPub;
        public IPub startVideoPub;
        public IPub stopVideoPub;
        public IPub lockScreenPub;
        HoldOnButton[] _holdOnButtons;
        public bool isOnMoveTo;
        public int maxOwned = -1;
        public bool pointerDown;
        public float pointerDownTimer;
        public bool isVideoStart;
        public float requiredHoldTime = 0.5f;
        public bool waitAllTouchUp;

        InputState _input;

        // A touch that went down on a locked slot: it asks for the unlock screen at its release, unless it became a drag.
        int _lockedPress = -1;
        bool _lockedDragged;

        /// <summary>A press on the centred mask began, or the record key was pressed: a recording may start within the hold time.</summary>
        public event Action HoldBegan;

        /// <summary>The button component of each slot, as of the last build.</summary>
        public HoldOnButton ButtonAt(int slot) => _holdOnButtons?[slot];

        protected override void Start()
        {
            _input = Owner.Scene.Engine.GetSystem<InputState>();
            Init();
        }

        /// <summary>The user's masks, shown after the owned built-in ones; null: none.</summary>
        public GameConfig gameConfig;

        int _userVersion = -1;

        /// <summary>Slots in use: the built-in masks' and one per user mask.</summary>
        public int SlotCount => SLOTS + (gameConfig?.UserMasks.Count ?? 0);

        /// <summary>
        /// Builds the strip for the owned masks of the app record, then the user's masks, then the
        /// locked built-in ones; does nothing when neither the owned nor the user's masks changed.
        /// </summary>
        public void Init()
        {
            var state = GameState.State.Value;
            var ownMasks = state.ownMasks;
            var newMasks = state.newMasks;
            var userMasks = gameConfig?.UserMasks;
            var userCount = userMasks?.Count ?? 0;
            var userVersion = gameConfig?.UserMasksVersion ?? 0;
            if (ownMasks.Count + userCount == maxOwned && userVersion == _userVersion) return;
            _userVersion = userVersion;

            Reset();
            var slots = SlotCount;
            var ownedBuiltIn = Math.Min(ownMasks.Count, SLOTS);
            if (maskMenuPref == null) maskMenuPref = new SceneObject[slots];
            else if (maskMenuPref.Length < slots) Array.Resize(ref maskMenuPref, slots);
            // Slots of user masks that went away.
            for (var i = slots; i < maskMenuPref.Length; i++) maskMenuPref[i]?.SetActive(false);
            maskPos = new Vector2[slots];
            maskMenuScale = new Vector2[slots];
            _holdOnButtons = new HoldOnButton[slots];
            maxOwned = ownedBuiltIn + userCount;
            if (selectedMaskId >= maxOwned) selectedMaskId = Math.Max(0, maxOwned - 1);

            for (var i = 0; i < maxOwned; i++)
            {
                var button = TakeSlot(i);
                var maskId = i < ownedBuiltIn ? ownMasks[i] : userMasks[i - ownedBuiltIn];
                button.SetMaskSprite(maskId);
                button.maskId = i;
                if (i < ownedBuiltIn && newMasks != null && newMasks.Contains(maskId)) button.EnableNew();
                else button.DisableNew();
                button.SetUnlock();
                // The centred mask keeps its ring through a rebuild; nothing else would bring it back
                // until the selection changes.
                if (i == selectedMaskId) button.SetCurrent();
                else button.UnSetCurrent();
                Place(i);
            }
            for (var b = maxOwned; b < slots; b++)
            {
                var button = TakeSlot(b);
                button.SetMaskSprite(0);
                button.maskId = b;
                button.SetLock();
                button.UnSetCurrent();
                Place(b);
            }
        }

        // Fills the slot from the template when it is empty (the new button gets the touch-down
        // listener; a button from an earlier build already has it) and takes its button component.
        HoldOnButton TakeSlot(int i)
        {
            var isNew = false;
            if (maskMenuPref[i] == null)
            {
                maskMenuPref[i] = recordButtonPref.Clone(Owner, recordButtonPref.Name + " " + i);
                maskMenuPref[i].SetActive(true);
                isNew = true;
            }
            var button = maskMenuPref[i].GetComponent<HoldOnButton>();
            _holdOnButtons[i] = button;
            if (isNew) button.onTouchDown.AddListener(OnButtonTouchDown);
            return button;
        }

        void Place(int i)
        {
            var t = maskMenuPref[i].Transform;
            if (i >= 1)
            {
                var previous = maskMenuPref[i - 1].Transform.LocalPosition;
                var width = recordButtonPref.GetComponent<UiRect>().Width;
                t.LocalPosition = new Vector3(previous.X + width + GAP, t.LocalPosition.Y, 0);
            }
            var p = t.LocalPosition;
            maskPos[i] = new Vector2(-p.X, -p.Y);
        }

        public void SetCurrentFacePub(IPub<int> currentFacePub, IPub photoPub, IPub startVideoPub, IPub stopVideoPub, IPub lockScreenPub)
        {
            this.currentFacePub = currentFacePub;
            this.photoPub = photoPub;
            this.startVideoPub = startVideoPub;
            this.stopVideoPub = stopVideoPub;
            this.lockScreenPub = lockScreenPub;
        }

        public void Reset()
        {
            _lockedPress = -1;
            pointerDown = false;
            pointerDownTimer = 0;
            isVideoStart = false;
            isScrolling = false;
            waitAllTouchUp = false;
        }

        /// <summary>The scroll view's drag began (true) or ended (false).</summary>
        public void Scrolling(bool scroll)
        {
            isScrolling = scroll;
            if (scroll) _lockedDragged = true;
            if (scroll) ScrollView.Inertia = true;
        }

        void OnButtonTouchDown(int i) => OnTouchDown(i).Forget();

        /// <summary>
        /// A touch went down on slot <paramref name="i"/>; decided 0.1 s later, or for a locked slot at
        /// the release: a touch that moves past the drag threshold scrolls the strip wherever it started.
        /// </summary>
        public async Routine OnTouchDown(int i)
        {
            if (i >= maxOwned)
            {
                _lockedPress = i;
                _lockedDragged = isScrolling;
                return;
            }
            var wasScrolling = isScrolling;
            await PRESS_DELAY;
            if (isScrolling && wasScrolling) return;
            if (ScrollView.Inertia || isMove) return;
            if (i != selectedMaskId)
            {
                OnMoveTo(i);
                return;
            }
            waitAllTouchUp = true;
            ScrollView.Horizontal = false;
            pointerDown = true;
            HoldBegan?.Invoke();
        }

        /// <summary>The touch was released (or the hold reached its limit) after <paramref name="pointerDownTimerLocal"/> seconds of holding.</summary>
        public async Routine OnTouchUp(float pointerDownTimerLocal)
        {
            await RELEASE_DELAY;
            ScrollView.Horizontal = true;
            if (!waitAllTouchUp) return;
            waitAllTouchUp = false;
            if (pointerDownTimerLocal < requiredHoldTime)
            {
                Reset();
                OnPhoto();
            }
            else if (isVideoStart)
            {
                Reset();
                OnStopVideo().Forget();
            }
        }

        /// <summary>Glides the strip to face index <paramref name="id"/> and reports it as the current face at once.</summary>
        public void OnMoveTo(int id)
        {
            isOnMoveTo = true;
            if (_holdOnButtons != null) _holdOnButtons[selectedMaskId]?.UnSetCurrent();
            selectedMaskId = id;
            currentFacePub?.Next(id);
        }

        public void OnPhoto()
        {
            photoPub?.Next();
            ShowAllButtons();
        }

        public void OnStartVideo()
        {
            ScrollView.Horizontal = false;
            startVideoPub?.Next();
            _holdOnButtons[selectedMaskId].PlayAnim();
            for (var i = 0; i < maskMenuPref.Length; i++)
                if (i != selectedMaskId) maskMenuPref[i]?.SetActive(false);
        }

        public async Routine OnStopVideo()
        {
            ScrollView.Horizontal = true;
            _holdOnButtons[selectedMaskId].StopAnim();
            await Sch.Update;
            stopVideoPub?.Next();
            ShowAllButtons();
        }

        void ShowAllButtons()
        {
            var slots = Math.Min(SlotCount, maskMenuPref.Length);
            for (var i = 0; i < slots; i++) maskMenuPref[i]?.SetActive(true);
        }

        // ---- keys: the same notifications as the touches ----

        // No press, hold, release or recording under way, and no drag.
        bool TakesKeys => !pointerDown && !isVideoStart && !waitAllTouchUp && !isScrolling && maxOwned > 0 && _holdOnButtons != null;

        /// <summary>
        /// The photo key: the photo notification that a short press on the centred mask gives, without
        /// the press and release delays (a key is never the start of a hold). False, and nothing
        /// happens, while a press, a recording or a drag is under way.
        /// </summary>
        public bool PhotoByKey()
        {
            if (!TakesKeys) return false;
            OnPhoto();
            return true;
        }

        /// <summary>
        /// The record key. At rest it starts a recording as a hold of the centred mask does: the held
        /// state with the hold time already counted, so the 30-s limit and the stop are the hold's. During
        /// a recording it does what the release does. False when it did nothing (a press or a drag under
        /// way, the strip still moving, or the release already counting down).
        /// </summary>
        public bool RecordByKey()
        {
            if (isVideoStart && pointerDown)
            {
                EndHold();
                return true;
            }
            if (!TakesKeys || isMove || ScrollView.Inertia) return false;
            waitAllTouchUp = true;
            ScrollView.Horizontal = false;
            pointerDown = true;
            pointerDownTimer = requiredHoldTime;
            HoldBegan?.Invoke();
            return true;
        }

        /// <summary>
        /// The previous/next keys and the wheel: glides to the owned mask <paramref name="delta"/> slots
        /// away (never past the first or the last owned one) and reports it, as a tap on it does.
        /// False when there is no such mask or a press, recording or drag is under way.
        /// </summary>
        public bool StepBy(int delta)
        {
            if (!TakesKeys) return false;
            var target = Math.Clamp(selectedMaskId + delta, 0, maxOwned - 1);
            if (target == selectedMaskId) return false;
            OnMoveTo(target);
            return true;
        }

        // The touch's release, or the limit: the release delay, then the photo or the stop.
        void EndHold()
        {
            OnTouchUp(pointerDownTimer).Forget();
            pointerDown = false;
            pointerDownTimer = 0;
        }

        protected override void Update()
        {
            // A user mask added, edited or removed: the strip follows when nothing is under way.
            if (gameConfig != null && gameConfig.UserMasksVersion != _userVersion && !pointerDown && !isVideoStart && !waitAllTouchUp)
            {
                var before = selectedMaskId;
                Init();
                if (selectedMaskId != before) currentFacePub?.Next(selectedMaskId);
            }
            if (_input != null && _input.TouchCount > 0 && _input.GetTouch(0).Phase == TouchPhase.Ended)
            {
                // Before the event system ends the drag in this frame: a drag is still under way here.
                if (_lockedPress >= 0 && !_lockedDragged && !isScrolling) lockScreenPub?.Next();
                _lockedPress = -1;
                EndHold();
                return;
            }
            if (!pointerDown) return;
            pointerDownTimer += Owner.Scene.Engine.Clock.DeltaTime;
            if (pointerDownTimer >= requiredHoldTime && !isVideoStart)
            {
                OnStartVideo();
                isVideoStart = true;
            }
            if (pointerDownTimer >= VIDEO_LIMIT && isVideoStart) EndHold();
        }

        protected override void FixedUpdate()
        {
            if (isVideoStart || maskPos == null || maxOwned < 1) return;
            var dt = Owner.Scene.Engine.Clock.FixedDeltaTime;
            var x = ContentRect.AnchoredPosition.X;
            var owned = maxOwned;

            // No fling past the first owned mask or into the locked slots.
            if (!isScrolling && (x >= maskPos[0].X || x <= maskPos[owned - 1].X)) ScrollView.Inertia = false;

            var previous = selectedMaskId;
            var nearest = float.PositiveInfinity;
            for (var i = 0; i < owned; i++)
            {
                var d = MathF.Abs(x - maskPos[i].X);
                if (d < nearest)
                {
                    nearest = d;
                    if (!isOnMoveTo) selectedMaskId = i;
                }
                var s = SnapMath.TargetScale(d, scaleOffset);
                var t = maskMenuPref[i].Transform;
                var scale = t.LocalScale;
                var sx = SnapMath.SmoothStep(scale.X, s, scaleSpeed * dt);
                var sy = SnapMath.SmoothStep(scale.Y, s, scaleSpeed * dt);
                maskMenuScale[i] = new Vector2(sx, sy);
                t.LocalScale = new Vector3(sx, sy, 0);
            }

            if (selectedMaskId != previous)
            {
                currentFacePub?.Next(selectedMaskId);
                var selected = _holdOnButtons[selectedMaskId];
                selected.SetCurrent();
                _holdOnButtons[previous].UnSetCurrent();
                if (selected.IsNew) selected.DisableNew();
            }

            var v = MathF.Abs(ScrollView.Velocity);
            if (v < SNAP_VELOCITY_LIMIT && !isScrolling) ScrollView.Inertia = false;
            if (v > SNAP_VELOCITY_LIMIT || isScrolling) return;

            var target = maskPos[selectedMaskId].X;
            isMove = MathF.Abs(x - target) > ARRIVAL_TOLERANCE;
            var next = SnapMath.SmoothStep(x, target, snapSpeed * dt);
            contentVector.X = next;
            ContentRect.AnchoredPosition = new Vector2(next, contentVector.Y);

            if (isOnMoveTo && MathF.Abs(ContentRect.AnchoredPosition.X - target) <= ARRIVAL_TOLERANCE)
            {
                var selected = _holdOnButtons[selectedMaskId];
                selected.SetCurrent();
                if (selected.IsNew) selected.DisableNew();
                isOnMoveTo = false;
            }
        }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (hasFocus || !isVideoStart) return;
            Reset();
            OnStopVideo().Forget();
        }
    }
}
