using System.Linq;
using Maps;
using Platform.AR;

namespace App.Tests.Ar
{
    public class MaskSetTests : ArFixture
    {
        FaceRig InitializedFace(int currentSet, params int[] owned)
        {
            Own(currentSet, owned);
            var rig = NewFace();
            Driver.Frame();
            return rig;
        }

        [Fact]
        public void The_first_frame_builds_one_entry_per_owned_mask_in_record_order()
        {
            var rig = InitializedFace(0, 0, 4, 2);
            var viz = rig.Viz;

            Assert.True(viz.setup);
            Assert.Equal(new[] { 0, 4, 2 }, viz._mask);
            Assert.Equal(new[] { "mask0", "mask4", "mask2" }, viz.FaceTemplates.Select(m => m.Name));
            Assert.All(viz.FaceTemplates, m => Assert.Same(rig.Root, m.Parent));
            Assert.All(viz.FaceTemplates, m => Assert.False(m.ActiveSelf));
            Assert.Equal(
                new[] { 0, 4, 2 }.Select(id => Config.FaceTemplates[id].Transform.LocalPosition),
                viz.FaceTemplates.Select(m => m.Transform.LocalPosition));
            Assert.Equal(new[] { "blur0", "blur4", "blur2" }, viz.FaceMaterials.Select(m => m.Name));
            Assert.Equal(new[] { "second0", "second4", "second2" }, viz.SecondFaceMaterials.Select(m => m.Name));
            Assert.Equal(new[] { rig.Ocluder, rig.Ocluder, rig.BigOcl }, viz.OclPref);
        }

        [Theory]
        [InlineData(0, 0, "Ocluder")]
        [InlineData(1, 4, "Ocluder")]
        [InlineData(2, 2, "BigOcl")]
        public void The_first_frame_applies_the_recorded_face_index(int currentSet, int maskId, string occluder)
        {
            var rig = InitializedFace(currentSet, 0, 4, 2);

            Assert.Equal(currentSet, rig.Viz.currentFaceId);
            Assert.Equal(new[] { "blur" + maskId, "second" + maskId }, rig.MaterialNames());
            Assert.True(rig.Root.Find(occluder).ActiveSelf);
            Assert.False(rig.Root.Find(occluder == "Ocluder" ? "BigOcl" : "Ocluder").ActiveSelf);
        }

        [Fact]
        public void Every_mask_id_gets_its_occluder()
        {
            var rig = InitializedFace(0, Enumerable.Range(0, 15).ToArray());

            for (var id = 0; id < 15; id++)
                Assert.Same(BIG_OCCLUDER_IDS.Contains(id) ? rig.BigOcl : rig.Ocluder, rig.Viz.OclPref[id]);
        }

        [Theory]
        [InlineData(2, 2, "BigOcl")]
        [InlineData(1, 4, "Ocluder")]
        [InlineData(0, 0, "Ocluder")]
        public void ChangeFace_on_a_shown_face_shows_that_index_mask_occluder_and_materials(int index, int maskId, string occluder)
        {
            var rig = InitializedFace(0, 0, 4, 2);
            SessionRunning();
            rig.UpdateQuad();

            rig.Viz.ChangeFace(index);

            Assert.Equal(index, rig.Viz.currentFaceId);
            Assert.Equal(new[] { "mask" + maskId }, rig.ActiveMasks());
            Assert.True(rig.Root.Find(occluder).ActiveSelf);
            Assert.False(rig.Root.Find(occluder == "Ocluder" ? "BigOcl" : "Ocluder").ActiveSelf);
            Assert.Equal(new[] { "blur" + maskId, "second" + maskId }, rig.MaterialNames());
        }

        [Fact]
        public void ChangeFace_on_a_hidden_face_hides_the_old_mask_and_shows_nothing()
        {
            var rig = InitializedFace(0, 0, 4, 2);
            ArSession.SetState(ArSessionState.Ready);
            rig.UpdateQuad();

            rig.Viz.ChangeFace(2);

            Assert.Empty(rig.ActiveMasks());
            Assert.False(rig.Ocluder.ActiveSelf);
            Assert.False(rig.BigOcl.ActiveSelf);
            Assert.Equal(new[] { "blur2", "second2" }, rig.MaterialNames());
        }

        [Fact]
        public void A_face_that_has_not_built_its_masks_yet_takes_the_records_choice_when_it_does()
        {
            // A camera face can appear in the frame a mask is chosen: the choice reaches it before its first update.
            Own(0, 0, 4, 2);
            var rig = NewFace();
            rig.Viz.ChangeFace(2);
            rig.Viz.WithoutBlur();
            rig.Viz.Blur();
            var record = GameState.State.Value;
            GameState.State.Value = record.With(CurrentSet: 2);

            Driver.Frame();

            Assert.True(rig.Viz.setup);
            Assert.Equal(2, rig.Viz.currentFaceId);
            Assert.Equal(new[] { "blur2", "second2" }, rig.MaterialNames());
        }

        [Fact]
        public void Init_again_adds_only_masks_acquired_since()
        {
            var rig = InitializedFace(0, 0, 4, 2);
            var before = rig.Viz.FaceTemplates.ToArray();

            rig.Viz.Init();
            Assert.Equal(before, rig.Viz.FaceTemplates);

            var record = GameState.State.Value;
            record.ownMasks.Add(9);
            GameState.State.Value = record;
            rig.Viz.Init();

            var viz = rig.Viz;
            Assert.Equal(new[] { 0, 4, 2, 9 }, viz._mask);
            Assert.Equal(before, viz.FaceTemplates.Take(3));
            Assert.Equal("mask9", viz.FaceTemplates[3].Name);
            Assert.Equal(4, rig.Root.Children.Count(c => c.Name.StartsWith("mask")));
            Assert.Equal("blur9", viz.FaceMaterials[3].Name);
            Assert.Equal("second9", viz.SecondFaceMaterials[3].Name);
            Assert.Same(rig.Ocluder, viz.OclPref[3]);
        }

        [Fact]
        public void WithoutBlur_keeps_only_the_second_material_and_Blur_restores_both()
        {
            var rig = InitializedFace(1, 0, 4, 2);

            rig.Viz.WithoutBlur();
            Assert.Equal(new[] { "second4" }, rig.MaterialNames());
            rig.Viz.Blur();
            Assert.Equal(new[] { "blur4", "second4" }, rig.MaterialNames());

            rig.Viz.ChangeFace(2);
            rig.Viz.WithoutBlur();
            Assert.Equal(new[] { "second2" }, rig.MaterialNames());
            rig.Viz.Blur();
            Assert.Equal(new[] { "blur2", "second2" }, rig.MaterialNames());
        }
    }
}
