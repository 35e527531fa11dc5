using Lib.Hosting;
using Platform.Scene;

namespace ZendarAr
{
    /// <summary>Pins this object to one vertex of the face mesh of the face it belongs to.</summary>
    public sealed class FaceBinding : Component
    {
        public int androidVertexId;

        /// <summary>The vertex index in the other mobile platform's face mesh; not read.</summary>
        public int iOSVertexId;

        public ARFaceMeshVisualizerExtand ar;

        protected override void Start()
        {
            ar = FindVisualizer();
            if (ar == null) Host.Log.Log("ARViz not found");
        }

        // On this object or the nearest ancestor.
        ARFaceMeshVisualizerExtand FindVisualizer()
        {
            for (var o = Owner; o != null; o = o.Parent)
            {
                var found = o.GetComponent<ARFaceMeshVisualizerExtand>();
                if (found != null) return found;
            }
            return null;
        }

        // The vertex is in face space: the object follows the face exactly when it sits directly under it.
        protected override void Update()
        {
            if (ar == null) return;
            var vertices = ar.mesh?.Vertices;
            if (vertices == null || (uint)androidVertexId >= (uint)vertices.Length) return;
            Transform.LocalPosition = vertices[androidVertexId];
        }

        protected override void RemapReferences(CloneMap map) => ar = map.Map(ar);
    }
}
