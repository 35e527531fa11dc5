using Lib.DataFlow;

namespace ZendarAr
{
    /// <summary>A value together with the scope it lives on.</summary>
    public readonly struct Scoped<T>
    {
        public Scoped(IScope scope, T value)
        {
            Scope = scope;
            Value = value;
        }

        public IScope Scope { get; }
        public T Value { get; }
    }
}
