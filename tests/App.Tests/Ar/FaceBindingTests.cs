using System.Linq;
using System.Numerics;
using Platform.Scene;
using ZendarAr;

namespace App.Tests.Ar
{
    public class FaceBindingTests : ArFixture
    {
        static readonly Vector3 START = new Vector3(9, 9, 9);

        public FaceBindingTests()
        {
            Own(0, 0, 4, 2);
        }

        static FaceBinding Pin(SceneObject parent, int vertexId)
        {
            var o = new SceneObject("Pin", parent);
            o.Transform.LocalPosition = START;
            return o.AddComponent(new FaceBinding { androidVertexId = vertexId });
        }

        int NotFoundLines() => Log.Entries.Count(e => e.Text == "ARViz not found");

        [Fact]
        public void Outside_a_face_it_logs_once_and_never_moves()
        {
            var face = NewFace();
            var pin = Pin(null, 1);
            Driver.Frame();
            face.UpdateQuad();
            Driver.Frames(3);

            Assert.Null(pin.ar);
            Assert.Equal(1, NotFoundLines());
            Assert.Equal(START, pin.Transform.LocalPosition);
        }

        [Theory]
        [InlineData(2, true)]
        [InlineData(0, true)]
        [InlineData(4, false)]
        [InlineData(-1, false)]
        public void Under_a_face_it_follows_its_vertex_once_the_mesh_has_it(int vertexId, bool follows)
        {
            var face = NewFace();
            var mount = new SceneObject("Mount", face.Root);
            var pin = Pin(mount, vertexId);
            Driver.Frames(2);

            Assert.Same(face.Viz, pin.ar);
            Assert.Equal(START, pin.Transform.LocalPosition);

            face.UpdateQuad();
            Driver.Frame();

            Assert.Equal(follows ? Quad.Vertices()[vertexId] : START, pin.Transform.LocalPosition);
            Assert.Equal(0, NotFoundLines());
        }

        [Fact]
        public void On_the_face_object_itself_it_finds_that_face()
        {
            var face = NewFace();
            var binding = face.Root.AddComponent(new FaceBinding { androidVertexId = 3 });
            Driver.Frame();
            face.UpdateQuad();
            Driver.Frame();

            Assert.Same(face.Viz, binding.ar);
            Assert.Equal(Quad.Vertices()[3], face.Root.Transform.LocalPosition);
        }
    }
}
