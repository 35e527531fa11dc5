namespace Lib.Async
{
    /// <summary>
    /// Marks a routine that is deliberately not awaited. A routine starts when it is called and runs
    /// on its own scope (or the one it was bound to with DisposeOn); its failures are logged and
    /// published by the routine builder, so nothing is lost by not awaiting it. The call only tells
    /// the reader, and the compiler, that the caller does not wait for the end.
    /// </summary>
    public static class ForgetExt
    {
        public static void Forget(this Routine routine) { }

        public static void Forget<T>(this Routine<T> routine) { }
    }
}
