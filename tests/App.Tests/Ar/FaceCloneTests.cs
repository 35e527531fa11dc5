using System.Linq;
using Platform.Scene;

namespace App.Tests.Ar
{
    public class FaceCloneTests : ArFixture
    {
        public FaceCloneTests()
        {
            Own(2, 0, 4, 2);
        }

        [Fact]
        public void Each_face_cloned_from_the_template_has_its_own_lists_occluders_and_mesh()
        {
            var template = NewFace("FaceTemplate", active: false);
            var origin = new SceneObject("AR Session Origin");
            var a = template.CloneUnder(origin, "Face A");
            var b = template.CloneUnder(origin, "Face B");
            a.Activate();
            b.Activate();
            Driver.Frame();

            foreach (var (rig, other) in new[] { (a, b), (b, a) })
            {
                var viz = rig.Viz;
                Assert.Same(rig.Root.Find("Ocluder"), viz.ocluder);
                Assert.Same(rig.Root.Find("BigOcl"), viz.bigOcl);
                Assert.Same(viz.bigOcl, viz.OclPref[2]);
                Assert.True(viz.bigOcl.ActiveSelf);
                Assert.All(viz.FaceTemplates, m => Assert.Same(rig.Root, m.Parent));
                Assert.NotSame(other.Viz.FaceTemplates, viz.FaceTemplates);
                Assert.NotSame(other.Viz._mask, viz._mask);
                Assert.NotSame(other.Viz.OclPref, viz.OclPref);
                Assert.NotSame(other.Mesh, rig.Mesh);
            }
            Assert.Empty(template.Viz._mask);
            Assert.Null(template.Viz.FaceTemplates);
            Assert.False(template.BigOcl.ActiveSelf);

            a.UpdateQuad();
            Assert.Equal(4, a.Mesh.Vertices.Length);
            Assert.Empty(b.Mesh.Vertices);
        }

        [Fact]
        public void A_clone_of_a_face_that_holds_masks_points_at_its_own_copies()
        {
            var original = NewFace("Face");
            Driver.Frame();

            var copy = original.CloneUnder(null, "Face copy");
            Driver.Frame();

            Assert.Equal(original.Viz._mask, copy.Viz._mask);
            Assert.NotSame(original.Viz._mask, copy.Viz._mask);
            Assert.Equal(
                copy.Root.Children.Where(c => c.Name.StartsWith("mask")),
                copy.Viz.FaceTemplates);
            Assert.Equal(new[] { copy.Ocluder, copy.Ocluder, copy.BigOcl }, copy.Viz.OclPref);
            Assert.Equal(3, copy.Root.Children.Count(c => c.Name.StartsWith("mask")));
        }
    }
}
