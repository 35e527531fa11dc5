using System;
using System.Collections.Generic;

namespace Bench.Tracking
{
    /// <summary>The tracking figures: each printed as a line when measured, and all again as a table at the end.</summary>
    public sealed class TrackingFigures
    {
        readonly List<(string Name, string Time, string Bytes, string Note)> _rows = new List<(string, string, string, string)>();

        /// <summary>One call's median milliseconds and steady-state bytes.</summary>
        public void Add(string name, Sample sample, string note = null) =>
            Add(name, Ms(sample.Ns / 1e6), Bytes(sample.Bytes), note);

        public void Add(string name, string time, string bytes, string note = null)
        {
            _rows.Add((name, time, bytes, note));
            Console.WriteLine("   {0,-52} {1,14} {2,12}{3}", name, time, bytes, note == null ? "" : "  " + note);
        }

        public static string Ms(double ms) => ms.ToString("F3") + " ms";

        public static string Bytes(double bytes) => bytes.ToString("F1") + " B";

        public void PrintTable()
        {
            Console.WriteLine();
            Console.WriteLine("== Tracking figures");
            Console.WriteLine("| {0,-52} | {1,14} | {2,12} |", "what (one thread unless said)", "time or rate", "bytes");
            Console.WriteLine("|{0}|{1}|{2}|", new string('-', 54), new string('-', 16), new string('-', 14));
            foreach (var r in _rows) Console.WriteLine("| {0,-52} | {1,14} | {2,12} |", r.Name, r.Time, r.Bytes);
        }
    }
}
