using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop.Render
{
    /// <summary>
    /// --frame-phases: what each drawing phase of the window's frame costs. The GL pipeline is
    /// drained (glFinish) at the end of every phase, so each phase is charged with its own
    /// drawing: the wall time of the phase, and the CPU time of the whole process meanwhile (a
    /// software renderer draws on threads of its own). Draining stalls the pipeline, so a timed
    /// run is slower than a plain one: it compares phases and builds, it does not give the frame rate.
    /// The first <see cref="WARM_UP_FRAMES"/> frames (start-up, shader builds) are not counted.
    /// </summary>
    internal sealed class FramePhaseTimes
    {
        public const int WARM_UP_FRAMES = 120;

        sealed class Phase
        {
            public string? Name;
            public long Frames;
            public double WallMs;
            public double CpuMs;
        }

        readonly List<Phase> _phases = new List<Phase>();
        long _frame;
        long _wallMark;
        TimeSpan _cpuMark;
        bool _counting;

        /// <summary>Frames counted so far.</summary>
        public long Frames { get; private set; }

        /// <summary>At the start of the frame's drawing.</summary>
        public void BeginFrame()
        {
            _counting = ++_frame > WARM_UP_FRAMES;
            if (_counting) Frames++;
            Mark();
        }

        /// <summary>At the end of phase <paramref name="name"/> (a constant: phases are told apart by it).</summary>
        public void End(string name)
        {
            var wall = _wallMark;
            var cpu = _cpuMark;
            Mark();
            if (!_counting) return;
            var phase = Find(name);
            phase.Frames++;
            phase.WallMs += (_wallMark - wall) * 1000.0 / Stopwatch.Frequency;
            phase.CpuMs += (_cpuMark - cpu).TotalMilliseconds;
        }

        void Mark()
        {
            GlFunctions.Finish();
            _wallMark = Stopwatch.GetTimestamp();
            _cpuMark = Environment.CpuUsage.TotalTime;
        }

        Phase Find(string name)
        {
            for (var i = 0; i < _phases.Count; i++)
                if (ReferenceEquals(_phases[i].Name, name)) return _phases[i];
            var phase = new Phase { Name = name };
            _phases.Add(phase);
            return phase;
        }

        /// <summary>The table: per phase the frames it ran in, and wall and CPU milliseconds per frame of the run.</summary>
        public string Table()
        {
            var b = new StringBuilder();
            var frames = Math.Max(1, Frames);
            b.AppendFormat(CultureInfo.InvariantCulture, "Mofeo: frame phases over {0} frames (GL drained after each; ms per frame)\n", Frames);
            b.AppendFormat(CultureInfo.InvariantCulture, "  {0,-24} {1,8} {2,9} {3,9}\n", "phase", "frames", "wall", "CPU");
            double wall = 0, cpu = 0;
            foreach (var p in _phases)
            {
                b.AppendFormat(CultureInfo.InvariantCulture, "  {0,-24} {1,8} {2,9:F2} {3,9:F2}\n", p.Name, p.Frames, p.WallMs / frames, p.CpuMs / frames);
                wall += p.WallMs;
                cpu += p.CpuMs;
            }
            b.AppendFormat(CultureInfo.InvariantCulture, "  {0,-24} {1,8} {2,9:F2} {3,9:F2}", "all phases", Frames, wall / frames, cpu / frames);
            return b.ToString();
        }
    }
}
