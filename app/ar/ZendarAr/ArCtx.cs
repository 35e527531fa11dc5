using Platform.AR;
using Platform.Scene;

namespace ZendarAr
{
    /// <summary>The scene references of the AR objects, handed to the screens.</summary>
    public sealed class ArCtx : Component
    {
        public ArSession Session;
        public ArSessionOrigin Origin;

        /// <summary>Its tracked faces carry the <see cref="ARFaceMeshVisualizerExtand"/> the screens drive.</summary>
        public ArFaceManager ArFaceManager;

        protected override void RemapReferences(CloneMap map)
        {
            Session = map.Map(Session);
            Origin = map.Map(Origin);
            ArFaceManager = map.Map(ArFaceManager);
        }
    }
}
