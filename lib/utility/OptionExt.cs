namespace Lib.Utility
{
    public static class OptionExt
    {
        /// <summary>
        /// The value of <paramref name="opt"/> passed back through the implicit conversion, so a
        /// filled option holding a null reference comes back empty; <paramref name="alternative"/>
        /// when <paramref name="opt"/> is empty.
        /// </summary>
        public static Option<T> ValueOrOpt<T>(this Option<T> opt, Option<T> alternative) =>
            opt.HasValue ? (Option<T>)opt.Value : alternative;
    }
}
