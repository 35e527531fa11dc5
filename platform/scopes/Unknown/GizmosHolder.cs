using Lib.DataFlow;
using Platform.Scene;

namespace Unknown
{
    /// <summary>Publishes a signal whenever the window draws its debug overlay.</summary>
    public sealed class GizmosHolder : Component
    {
        IPub _gizmo;
        IPub _handles;

        public void Init(IPub pubGizmo, IPub pubHandles)
        {
            _gizmo = pubGizmo;
            _handles = pubHandles;
        }

        protected override void OnDrawGizmos() => _gizmo?.Next();
    }
}
