/*
 * Launches the whole app with example masks copied into its data folder and checks what reaches
 * the carousel, the worn face, the log and the saved record. Masks are copied before
 * LaunchAndRead, which returns once the shelf has read them; Wear then moves the carousel and
 * waits for the face to follow. Expression tests swap in a camera whose expression values the test
 * sets between runs of frames. Everything is awaited by running frames until a condition holds,
 * because reading, reloading and wearing are spread over time.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using App.Tests.Flow;
using Maps;
using Platform.AR;
using Platform.Render;
using Platform.Scene;
using UI;
using ZendarAr;
using ZendarAr.Masks.Shelf;

namespace App.Tests.MaskFolders
{
    /// <summary>The user's mask folders in the running app: in the carousel after the owned masks, reloaded as they are edited, driven by the face.</summary>
    public class UserMaskFlowTests : AppRunFixture
    {
        /// <summary>The synthetic camera with the faces' expressions set by the test.</summary>
        sealed class ExpressionCamera : IFaceTracker
        {
            readonly IFaceTracker _inner;
            public ExpressionCamera(IFaceTracker inner) => _inner = inner;
            public ExpressionAmounts Expression = ExpressionAmounts.Neutral;
            public string Name => "camera with set expressions";
            public float FieldOfView => _inner.FieldOfView;
            public Texture2D Picture => _inner.Picture;
            public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
            {
                // The inner tracker fills the list first, and the expressions are overwritten
                // afterwards; the other way round its own values would win. Position, light and
                // freshness pass through unchanged.
                var fresh = _inner.Poll(frameTime, faces, out light);
                foreach (var f in faces) f.Expressions = Expression;
                return fresh;
            }
            public void Dispose() => _inner.Dispose();
        }

        /// <summary>
        /// The record owns masks 0, 1 and 4, so user masks start at carousel index 3.
        /// </summary>
        const int OWNED = 3;

        string MasksRoot => Path.Combine(DataFolder, UserMaskFolders.DATA_SUBFOLDER);

        string Copy(string example, string @as = null) => MaskFolderFixture.CopyExample(MasksRoot, example, @as);

        UserMaskShelf Shelf => App.UserMasks;
        SnapScrolling Snap => App.StartScreen.SnapScrolling;

        ARFaceMeshVisualizerExtand Face()
        {
            // A tracked face may exist before its visualizer is set up, so frames run until one is
            // ready to be picked.
            RunUntil(() => App.ArCtx.ArFaceManager.Trackables.Any(f => f.GetComponent<ARFaceMeshVisualizerExtand>()?.setup == true));
            return App.ArCtx.ArFaceManager.Trackables.Select(f => f.GetComponent<ARFaceMeshVisualizerExtand>()).First(v => v.setup);
        }

        void LaunchAndRead(int folders, IFaceTracker camera = null)
        {
            Launch(grantAll: true);
            // The tracker is reached through the launched app, so it can be swapped only after
            // Launch, and it is in place before frames run to the start screen.
            if (camera != null) App.ArDriver.Tracker = camera;
            RunToStartScreen();
            // Broken folders count as entries too. The count is needed beside the other
            // conditions, because All is true for an empty shelf.
            RunUntil(() => Shelf.Entries.Count == folders && Shelf.Entries.All(e => e.Reads > 0) && Shelf.Pending == 0);
        }

        /// <summary>Moves the carousel to face index <paramref name="index"/> and waits until the face wears it.</summary>
        SceneObject Wear(int index)
        {
            // The index is a place in the carousel, with the owned masks first, and not a mask
            // number.
            Snap.OnMoveTo(index);
            var face = Face();
            RunUntil(() => face.currentFaceId == index && face.FaceTemplates[index].ActiveSelf);
            return face.FaceTemplates[index];
        }

        /// <summary>
        /// A mask has one child per part, and that child's first child is the placement, which
        /// carries the scale and the driver. The placement's first child is the content that is
        /// shown or hidden.
        /// </summary>
        static SceneObject Placement(SceneObject mask, int part = 0) => mask.Children[part].Children[0];

        [Fact]
        public void User_masks_come_after_the_owned_ones_a_broken_one_is_left_out_with_a_notice_and_the_record_stays_as_it_was()
        {
            Copy("fire-breath");
            Copy("party-cone");
            // This name sorts before the other two. If the broken folder took a place, index OWNED
            // + 1 would hold the fire breath and not the party cone.
            var broken = Copy("blink-stars", "a-broken-one");
            File.WriteAllText(Path.Combine(broken, "mask.json"), File.ReadAllText(Path.Combine(broken, "mask.json")).Replace("leftEyeOuter", "leftEar"));
            LaunchAndRead(3);

            Assert.Equal(OWNED + 2, Snap.maxOwned);
            Assert.Equal(2, App.GameConfig.UserMasks.Count);
            Assert.Contains(Log.Entries, e => e.Text.StartsWith("User mask \"a-broken-one\" is not shown: mask.json: parts[0].anchor: \"leftEar\" is not a face point"));
            RunUntil(() => App.Screens.Notice.ShownKey == UiKeys.USER_MASK_BROKEN);

            var worn = Wear(OWNED + 1);
            Assert.Contains("Party cone", worn.Name);
            // UserMasks holds the mask numbers that index the shared sprite and template lists; a
            // carousel place has to go through it.
            Assert.Same(App.GameConfig.MasksSprites[App.GameConfig.UserMasks[1]], Snap.ButtonAt(OWNED + 1).mask.Sprite);
            Run(0.5f);
            var record = GameState.State.Value;
            Assert.Equal(new[] { 0, 1, 4 }, record.ownMasks);
            // The user mask is worn at index 4, yet the record must still point at an owned one, 0
            // to 2.
            Assert.InRange(record.CurrentSet, 0, OWNED - 1);
        }

        [Fact]
        public void The_flame_shows_and_stretches_as_the_mouth_opens()
        {
            Copy("fire-breath");
            var camera = new ExpressionCamera(SyntheticCameras.Create("synthetic", 1, null, threaded: false));
            LaunchAndRead(1, camera);
            var mask = Wear(OWNED);
            var driver = Placement(mask).GetComponent<PartDriver>();
            var content = Placement(mask).Children[0];
            var flame = content.Children.First(c => c.Name == "flame").GetComponent<MeshFilter>();

            // The values are mouth opening, left eye, right eye and brows. An eye at 1 is open, at
            // 0 shut.
            camera.Expression = new ExpressionAmounts(0f, 1f, 1f, 0f);
            RunUntil(() => !content.ActiveSelf);
            // The resting length is taken while the mouth is shut, as the base for the stretch
            // measured below.
            var closedTip = flame.Mesh.Vertices.Max(v => v.Z);

            camera.Expression = new ExpressionAmounts(1f, 1f, 1f, 0f);
            RunUntil(() => content.ActiveSelf);
            Run(0.2f);
            // "long" from 0.15 to 0.7 of the mouth: full at a wide-open mouth; its tip goes 9 cm out.
            Assert.Equal(1f, driver.Weight(0), 3);
            Assert.Equal(closedTip + 0.09f, flame.Mesh.Vertices.Max(v => v.Z), 3);

            // 0.425 lies midway between 0.15 and 0.7: (0.425 - 0.15) / 0.55 = 0.5, and smoothstep
            // gives 3 × 0.25 - 2 × 0.125 = 0.5.
            camera.Expression = new ExpressionAmounts(0.425f, 1f, 1f, 0f);
            Run(0.2f);
            // Half way through the range, smoothstep is a half too.
            Assert.Equal(0.5f, driver.Weight(0), 2);
            Assert.True(content.ActiveSelf);
            camera.Dispose();
        }

        [Fact]
        public void A_shut_eye_shows_its_own_star_and_raised_brows_light_the_sparks()
        {
            Copy("blink-stars");
            var camera = new ExpressionCamera(SyntheticCameras.Create("synthetic", 1, null, threaded: false));
            LaunchAndRead(1, camera);
            var mask = Wear(OWNED);
            // Parts 0 and 1: the stars by the left and the right eye; 2 to 4: the sparks on the forehead.
            SceneObject Content(int part) => Placement(mask, part).Children[0];
            float SparkAlpha() => Content(2).GetComponent<MeshRenderer>().Materials[0].Color.A;

            // Under the neutral expression both stars must be hidden first, so that a star seen
            // later is there because its eye shut.
            RunUntil(() => !Content(0).ActiveSelf && !Content(1).ActiveSelf);
            camera.Expression = new ExpressionAmounts(0f, 0f, 1f, 0f);
            RunUntil(() => Content(0).ActiveSelf);
            Assert.False(Content(1).ActiveSelf, "the open eye's star stays hidden");
            Assert.Equal(0f, SparkAlpha());

            camera.Expression = new ExpressionAmounts(0f, 1f, 0f, 1f);
            RunUntil(() => Content(1).ActiveSelf && !Content(0).ActiveSelf);
            Assert.Equal(1f, SparkAlpha());
            // Each worn copy has its materials: the template's sticker is not changed.
            var template = App.GameConfig.FaceTemplates[App.GameConfig.UserMasks[0]];
            Assert.Equal(1f, Placement(template, 2).Children[0].GetComponent<MeshRenderer>().Materials[0].Color.A);

            // The brows' place in the range is (0.5 - 0.2) / 0.6 = 0.5.
            camera.Expression = new ExpressionAmounts(0f, 1f, 1f, 0.5f);
            Run(0.2f);
            // Half way from 0.2 to 0.8, eased out: 1 - 0.5².
            Assert.Equal(0.75f, SparkAlpha(), 2);
            camera.Dispose();
        }

        [Fact]
        public void An_edit_shows_on_the_face_a_broken_edit_keeps_the_last_good_version_and_a_removed_folder_leaves_the_carousel()
        {
            var folder = Copy("party-cone");
            var manifest = Path.Combine(folder, "mask.json");
            var good = File.ReadAllText(manifest);
            LaunchAndRead(1);
            // The edits below replace this exact text. If it were gone, the file would be written
            // back unchanged and the wait for the new scale could not end.
            Assert.Contains("\"scale\": 0.9", good);
            Assert.Equal(new Vector3(0.9f), Placement(Wear(OWNED)).Transform.LocalScale);

            File.WriteAllText(manifest, good.Replace("\"scale\": 0.9", "\"scale\": 1.5"));
            var face = Face();
            // The count is tested first, so a frame in which the user mask is not in the list does
            // not index past its end.
            RunUntil(() => face.FaceTemplates.Count > OWNED && Placement(face.FaceTemplates[OWNED]).Transform.LocalScale == new Vector3(1.5f));
            Assert.True(face.FaceTemplates[OWNED].ActiveSelf, "the edited mask is on the face at once");
            Assert.Contains(Log.Entries, e => e.Text.StartsWith("User mask \"party-cone\" reloaded: "));

            // Taken before the write. The face keeps its look after a broken edit, so a higher
            // read count is the sign that the edit has been processed.
            var reads = Shelf.Find(folder).Reads;
            // The edit starts from the first text with 0.9, so the 1.5 still seen below can only
            // be the kept version.
            File.WriteAllText(manifest, good.Replace("\"scale\": 0.9", "\"scale\": \"big\""));
            RunUntil(() => Shelf.Find(folder).Reads > reads && Shelf.Pending == 0);
            Assert.Contains(Log.Entries, e => e.Text.StartsWith("User mask \"party-cone\" changed but cannot be shown: mask.json: parts[0].scale") && e.Text.EndsWith("the last good version stays"));
            Assert.Equal(UiKeys.USER_MASK_KEPT, App.Screens.Notice.ShownKey);
            Assert.Equal(new Vector3(1.5f), Placement(face.FaceTemplates[OWNED]).Transform.LocalScale);
            Assert.True(face.FaceTemplates[OWNED].ActiveSelf);
            Assert.Equal(OWNED + 1, Snap.maxOwned);

            Directory.Delete(folder, true);
            RunUntil(() => Snap.maxOwned == OWNED);
            Assert.Empty(App.GameConfig.UserMasks);
            // The mask being worn is gone, so the face must end up on an owned one, with its
            // template active.
            RunUntil(() => face.currentFaceId < OWNED && face.FaceTemplates[face.currentFaceId].ActiveSelf);
        }
    }
}
