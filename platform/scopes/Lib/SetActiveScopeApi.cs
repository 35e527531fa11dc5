using System;
using Lib.Async;
using Lib.Attributes;
using Lib.DataFlow;
using Lib.Utility;
using Platform.Scene;

namespace Lib
{
    /// <summary>Shows a scene object for exactly the life of a scope.</summary>
    [NonPerformant(PerfKind.GC)]
    public static class SetActiveScopeApi
    {
        /// <summary>Shows the object now; the handle hides it again unless the object has been destroyed.</summary>
        public static IDisposable ActivateScope(this SceneObject gameObject)
        {
            gameObject.SetActive(true);
            return new ActionOnDispose(() =>
            {
                if (!SceneObject.IsGone(gameObject)) gameObject.SetActive(false);
            });
        }

        /// <summary>Shows the object until <paramref name="scope"/> ends.</summary>
        public static IDisposable ActivateScope(this SceneObject gameObject, IScope scope) =>
            ActivateScope(gameObject).DisposeOn(scope);
    }
}
