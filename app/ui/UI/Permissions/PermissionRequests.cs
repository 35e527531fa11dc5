using Lib.Async;
using Platform.Permissions;

namespace UI.Permissions
{
    /// <summary>The system permission request as a routine.</summary>
    public static class PermissionRequests
    {
        /// <summary>Asks for <paramref name="permissions"/> in one request; the result holds one state per permission, in the order asked.</summary>
        public static async Routine<PermissionState[]> Request(PermissionService service, params string[] permissions)
        {
            var scope = await Routine.SelfScope();
            PermissionState[] states = null;
            var (pub, sub) = React.PubSub(scope);
            service.Request(permissions, answered =>
            {
                states = answered;
                pub.Next();
            });
            // The service answers at once when it has nothing to ask.
            if (states == null) await sub;
            return states;
        }
    }
}
