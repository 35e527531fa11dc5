using System;

namespace Lib.Attributes
{
    /// <summary>Kinds of cost a type can carry; documentation only.</summary>
    [Flags]
    public enum PerfKind
    {
        Other = 0,
        GC = 2,
        TimeHeavy = 4,
        Deserialization = 8,
        MemoryHeavy = 16,
        PreventsGC = 32,
        Recursive = 64,
    }

    /// <summary>Marks a type whose use has a cost of the given kind. Nothing reads it at run time.</summary>
    [AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method, Inherited = false)]
    public sealed class NonPerformant : Attribute
    {
        public NonPerformant(PerfKind kind) { KindValue = kind; }
        public PerfKind KindValue { get; }
    }
}
