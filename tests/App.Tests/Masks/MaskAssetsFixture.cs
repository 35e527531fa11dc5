using System.Collections.Generic;
using System.Linq;
using Platform.AR;
using Platform.Render;
using Platform.Scene;
using ZendarAr;
using ZendarAr.Masks;

namespace App.Tests.Masks
{
    /// <summary>The mask asset and the face template, built once for a test class.</summary>
    public sealed class MaskAssetsFixture : AppFixture
    {
        public MaskAssetsFixture()
        {
            ArSession.Reset();
            Config = MaskAssets.Build();
            Face = FaceTemplate.Build(Config);
        }

        public GameConfig Config { get; }
        public SceneObject Face { get; }

        public Texture2D Paint(int id) => Config.SecondFaceMaterialsAndroid[id].Texture;

        /// <summary>The objects of a template with a mesh to draw.</summary>
        public static List<(SceneObject owner, Mesh mesh, MeshRenderer renderer)> Drawn(SceneObject root)
        {
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers, includeInactive: true);
            return renderers.Select(r => (r.Owner, r.Owner.GetComponent<MeshFilter>()?.Mesh, r)).ToList();
        }

        public override void Dispose()
        {
            base.Dispose();
            ArSession.Reset();
        }
    }
}
