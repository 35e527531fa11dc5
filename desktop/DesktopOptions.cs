using System;
using System.Collections.Generic;
using System.Globalization;

namespace Desktop
{
    /// <summary>Command line of the window.</summary>
    public sealed class DesktopOptions
    {
        public const int DEFAULT_WIDTH = 540;
        public const int DEFAULT_HEIGHT = 960;

        public const string USAGE =
            "usage: mofeo [--camera SOURCE] [--width N] [--height N] [--frames N] [--screenshot FILE] [--demo] [--demo-permissions] [--debug] [--frame-phases] [--allocations] [--script FILE] [link]\n" +
            "  --camera SOURCE        auto (first webcam, else the synthetic person), synthetic, webcam, webcam:N, N, /dev/videoN,\n" +
            "                         a video file (played in a loop) or a picture file; same as --set camera=SOURCE\n" +
            "  --width N, --height N  window size in pixels (default 540 x 960)\n" +
            "  --frames N             run N frames, then quit\n" +
            "  --screenshot FILE      write the last frame to FILE (PNG) before quitting\n" +
            "  --demo                 show the test scene\n" +
            "  --demo-permissions     ask for the camera, microphone and storage at start (answers are logged)\n" +
            "  --debug                start with the debug overlay (F3 toggles it; F1 shows the keyboard help; F5 restarts the app)\n" +
            "  --frame-phases         time each drawing phase of the frame (the GL pipeline drained after each) and print the table at the end\n" +
            "  --allocations          print what the main thread allocated a frame from frame 720 on, at the end\n" +
            "  --script FILE          play the user actions in FILE, one a line, then quit (exit 1 when one fails):\n" +
            "                         wait S, wait-for NAME [TIMEOUT], wait-for-focus NAME [TIMEOUT], wait-for-quit [TIMEOUT], wait-for-log TEXT [TIMEOUT],\n" +
            "                         tap NAME, tap X Y (window pixels), hold NAME S, drag X1 Y1 X2 Y2 S,\n" +
            "                         key back|space|r|left|right|f1|tab|shift+tab|enter, link URL,\n" +
            "                         focus lost|back, screenshot FILE, restart, quit\n" +
            "  --set NAME=VALUE       override a setting (repeatable), e.g. --set collectorUrl=https://kesh.example.com\n" +
            "  --serve                run only the loopback stand-in server (journal collector and game state)\n" +
            "  --check-mask FOLDER    check a mask folder: print every problem with its file and field (exit 1), or what the mask holds (exit 0)\n" +
            "  --export-mask ID FOLDER  write built-in mask ID (0 to 14) as a mask folder: paint, icon, glTF models, mask.json\n" +
            "  --export-face-template FILE  write the face layout a mask's paint is drawn in, with its openings and named points, as a PNG\n" +
            "  --record-test SECONDS  record the scene for SECONDS with the microphone, print the file and the frame timings, then quit\n" +
            "  --no-microphone        with --record-test: record as without the microphone permission (no sound track)\n" +
            "  link                   a mofeo:// link the app was opened with";

        public int Width { get; private set; } = DEFAULT_WIDTH;
        public int Height { get; private set; } = DEFAULT_HEIGHT;

        /// <summary>--width or --height was given: the window opens at that size, not at the one it was left at.</summary>
        public bool SizeGiven { get; private set; }

        /// <summary>Frames to run before quitting; 0 runs until the window is closed.</summary>
        public int Frames { get; private set; }

        public string? Screenshot { get; private set; }
        public bool Demo { get; private set; }

        /// <summary>Asks for every permission at start, so that the window shows the permission dialog.</summary>
        public bool DemoPermissions { get; private set; }

        public bool Debug { get; private set; }

        /// <summary>Prints the main thread's allocations a frame at the end (--allocations).</summary>
        public bool Allocations { get; private set; }

        /// <summary>Times the frame's drawing phases and prints them at the end (--frame-phases).</summary>
        public bool FramePhases { get; private set; }

        /// <summary>The script of user actions to play (--script); null when none.</summary>
        public string? Script { get; private set; }
        public bool Help { get; private set; }
        public bool Serve { get; private set; }

        /// <summary>The mask folder to check (--check-mask); null when none.</summary>
        public string? CheckMask { get; private set; }

        /// <summary>The built-in mask to write as a mask folder, and where (--export-mask ID FOLDER); null when none.</summary>
        public (int Id, string Folder)? ExportMask { get; private set; }

        /// <summary>Where to write the face layout picture (--export-face-template); null when none.</summary>
        public string? ExportFaceTemplate { get; private set; }

        /// <summary>Seconds of the scripted test recording (--record-test); 0 when none.</summary>
        public int RecordTestSeconds { get; private set; }

        /// <summary>The test recording runs as without the microphone permission.</summary>
        public bool NoMicrophone { get; private set; }

        /// <summary>Settings given with --set, as "name=value", in order.</summary>
        public IReadOnlyList<string> Sets => _sets;

        readonly List<string> _sets = new List<string>();

        /// <summary>Arguments that are not options (links the app was opened with), in order.</summary>
        public IReadOnlyList<string> Links => _links;

        readonly List<string> _links = new List<string>();

        /// <summary>Parses <paramref name="args"/>; throws <see cref="FormatException"/> with a message for the user.</summary>
        public static DesktopOptions Parse(IReadOnlyList<string> args)
        {
            var o = new DesktopOptions();
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
                var name = eq > 0 ? arg.Substring(0, eq) : arg;
                string Value()
                {
                    if (eq > 0) return arg.Substring(eq + 1);
                    if (i + 1 >= args.Count) throw new FormatException(name + " needs a value");
                    return args[++i];
                }
                switch (name)
                {
                    case "--width": o.Width = Positive(name, Value()); o.SizeGiven = true; break;
                    case "--height": o.Height = Positive(name, Value()); o.SizeGiven = true; break;
                    case "--frames": o.Frames = Positive(name, Value()); break;
                    case "--screenshot":
                        o.Screenshot = Value();
                        if (o.Screenshot.Length == 0) throw new FormatException("--screenshot needs a file name");
                        break;
                    case "--demo": NoValue(name, eq); o.Demo = true; break;
                    case "--demo-permissions": NoValue(name, eq); o.DemoPermissions = true; break;
                    case "--debug": NoValue(name, eq); o.Debug = true; break;
                    case "--frame-phases": NoValue(name, eq); o.FramePhases = true; break;
                    case "--allocations": NoValue(name, eq); o.Allocations = true; break;
                    case "--script":
                        o.Script = Value();
                        if (o.Script.Length == 0) throw new FormatException("--script needs a file name");
                        break;
                    case "--set": o._sets.Add(Value()); break;
                    case "--camera": o._sets.Add("camera=" + Value()); break;
                    case "--serve": NoValue(name, eq); o.Serve = true; break;
                    case "--check-mask":
                        o.CheckMask = Value();
                        if (o.CheckMask.Length == 0) throw new FormatException("--check-mask needs a folder");
                        break;
                    case "--export-mask":
                    {
                        var id = Value();
                        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) throw new FormatException("--export-mask needs a mask number, not \"" + id + "\"");
                        if (i + 1 >= args.Count) throw new FormatException("--export-mask needs a folder after the mask number");
                        o.ExportMask = (n, args[++i]);
                        break;
                    }
                    case "--export-face-template":
                        o.ExportFaceTemplate = Value();
                        if (o.ExportFaceTemplate.Length == 0) throw new FormatException("--export-face-template needs a file name");
                        break;
                    case "--record-test": o.RecordTestSeconds = Positive(name, Value()); break;
                    case "--no-microphone": NoValue(name, eq); o.NoMicrophone = true; break;
                    case "--help":
                    case "-h": NoValue(name, eq); o.Help = true; break;
                    default:
                        if (arg.StartsWith('-')) throw new FormatException("unknown option " + name);
                        o._links.Add(arg);
                        break;
                }
            }
            return o;
        }

        static void NoValue(string name, int eq)
        {
            if (eq > 0) throw new FormatException(name + " takes no value");
        }

        static int Positive(string name, string value)
        {
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                throw new FormatException(name + " needs a positive whole number, not \"" + value + "\"");
            return n;
        }
    }
}
