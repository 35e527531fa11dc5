using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Lib.Async;
using Lib.DataFlow;
using Maps;
using Platform.Anim;
using Platform.Hosting;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI;
using ZendarAr;

namespace App.Tests.Carousel
{
    /// <summary>
    /// The mask strip built on a 540 x 960 window (2 canvas units per pixel) with its five
    /// notifications recorded with the frame time they came at. Every frame is 0.02 s with one
    /// fixed step of the same length.
    /// </summary>
    public class CarouselFixture : AppFixture
    {
        public const float FRAME = 0.02f;
        public const float SPACING = MaskCarouselBuilder.BUTTON_SIZE + SnapScrolling.GAP;

        readonly IDisposable _endScreen;

        public CarouselFixture()
        {
            Screen.Set(540, 960, 96f);
            Engine.Clock.FixedDeltaTime = FRAME;
            CanvasObject = new SceneObject("Canvas");
            CanvasObject.AddComponent(new Canvas());
            Ui = Driver.Ui();
            Sprites = Enumerable.Range(0, 15).Select(i => new Sprite(new Texture2D(2, 2), "mask" + i)).ToArray();
            Config = GameConfig.Create(masksSprites: Sprites);

            _endScreen = React.Scope(out var scope);
            var (face, faces) = React.PubSub<int>(scope);
            var (photo, photos) = React.PubSub(scope);
            var (start, starts) = React.PubSub(scope);
            var (stop, stops) = React.PubSub(scope);
            var (locked, lockeds) = React.PubSub(scope);
            faces.OnNext(i => { Faces.Add(i); Record("face " + i); }, scope);
            photos.OnNext(() => Record("photo"), scope);
            starts.OnNext(() => Record("start"), scope);
            stops.OnNext(() => Record("stop"), scope);
            lockeds.OnNext(() => Record("locked"), scope);
            _pubs = (face, photo, start, stop, locked);
        }

        readonly (IPub<int> face, IPub photo, IPub start, IPub stop, IPub locked) _pubs;

        public SceneObject CanvasObject { get; }
        public UiEventSystem Ui { get; }
        public Sprite[] Sprites { get; }
        public GameConfig Config { get; }
        public SnapScrolling Snap { get; private set; }

        /// <summary>Every notification in order, with the frame time it came at.</summary>
        public List<(string Name, float Time)> Signals { get; } = new List<(string, float)>();

        public List<int> Faces { get; } = new List<int>();

        public float Now => Engine.Clock.FrameTime;

        public IEnumerable<string> Names => Signals.Select(s => s.Name);

        void Record(string name) => Signals.Add((name, Now));

        public float TimeOf(string name) => Signals.Single(s => s.Name == name).Time;

        public int Count(string name) => Signals.Count(s => s.Name == name);

        /// <summary>Stores the owned and new masks, builds the strip and runs its first frame (which builds the buttons).</summary>
        public SnapScrolling Build(int[] own, int[] newMasks = null, float? holdTime = null)
        {
            SetMasks(own, newMasks);
            Snap = MaskCarouselBuilder.Build(CanvasObject, Config);
            if (holdTime.HasValue) Snap.requiredHoldTime = holdTime.Value;
            Snap.SetCurrentFacePub(_pubs.face, _pubs.photo, _pubs.start, _pubs.stop, _pubs.locked);
            Step();
            return Snap;
        }

        public void SetMasks(int[] own, int[] newMasks = null) =>
            GameState.State.Value = GameState.State.Value.With(
                CurrentSet: 0,
                ownMasks: new List<int>(own),
                newMasks: new List<int>(newMasks ?? Array.Empty<int>()));

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Driver.Frame(FRAME, 1);
        }

        public void Run(float seconds) => Step((int)MathF.Round(seconds / FRAME));

        /// <summary>Frames until the queued pointer samples are all played.</summary>
        public void Play()
        {
            while (Ui.HasScriptedInput) Step();
        }

        /// <summary>Frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
        public void StepUntil(Func<bool> done, float limit = 5f)
        {
            var end = Now + limit;
            while (!done())
            {
                Assert.True(Now < end, "timed out");
                Step();
            }
        }

        public SceneObject ButtonObject(int slot) => Snap.maskMenuPref[slot];
        public HoldOnButton Button(int slot) => Snap.ButtonAt(slot);
        public Vector2 ScreenOf(int slot) => UiEventSystem.ScreenCenterOf(ButtonObject(slot));
        public float X => Snap.ContentRect.AnchoredPosition.X;
        public Animator AnimatorOf(int slot) => Button(slot).animator;

        /// <summary>Moves the strip to <paramref name="slot"/> and lets it settle there; forgets the notifications.</summary>
        public void SettleAt(int slot)
        {
            Snap.OnMoveTo(slot);
            StepUntil(() => !Snap.isOnMoveTo);
            Run(1f);
            Signals.Clear();
            Faces.Clear();
        }

        /// <summary>Queues a press on the button of <paramref name="slot"/>; the pointer stays down.</summary>
        public float Press(int slot)
        {
            Ui.Press(ScreenOf(slot));
            Step();
            return Now;
        }

        /// <summary>Queues the release; returns the time of the frame that saw it.</summary>
        public float Release()
        {
            Ui.Release();
            Step();
            return Now;
        }

        /// <summary>A drag from the centre of the strip, <paramref name="pixelsPerFrame"/> per frame after the drag threshold.</summary>
        public float Drag(float pixels, float pixelsPerFrame)
        {
            var from = ScreenOf(Snap.selectedMaskId);
            Ui.Press(from);
            var dir = MathF.Sign(pixels);
            var p = from + new Vector2(dir * 12, 0);
            Ui.Move(p);
            var moved = 0f;
            while (moved < MathF.Abs(pixels))
            {
                var step = MathF.Min(pixelsPerFrame, MathF.Abs(pixels) - moved);
                moved += step;
                p += new Vector2(dir * step, 0);
                Ui.Move(p);
            }
            Ui.Release();
            Play();
            return Now;
        }

        public override void Dispose()
        {
            _endScreen.Dispose();
            base.Dispose();
            Screen.Set(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, Screen.DEFAULT_DPI);
        }
    }
}
