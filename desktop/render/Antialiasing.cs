using System;

namespace Desktop.Render
{
    /// <summary>What the "antialiasing" setting asks for.</summary>
    public enum Antialiasing
    {
        /// <summary>What the renderer can afford: none on a software renderer, 4x multisampling on a GPU.</summary>
        Auto,
        Off,
        Multisample2x,
        Multisample4x,
    }

    public static class AntialiasingSetting
    {
        public const string NAMES = "auto, off, 2x, 4x";

        /// <summary>Reads a setting's value ("auto", "off", "2x", "4x"; case and spaces do not matter); false for anything else.</summary>
        public static bool TryParse(string value, out Antialiasing mode)
        {
            switch ((value ?? "").Trim().ToLowerInvariant())
            {
                case "":
                case "auto": mode = Antialiasing.Auto; return true;
                case "off": mode = Antialiasing.Off; return true;
                case "2x": mode = Antialiasing.Multisample2x; return true;
                case "4x": mode = Antialiasing.Multisample4x; return true;
                default: mode = Antialiasing.Auto; return false;
            }
        }

        /// <summary>Samples per pixel asked for; 1 for none, 0 for <see cref="Antialiasing.Auto"/>.</summary>
        public static int Samples(Antialiasing mode) => mode switch
        {
            Antialiasing.Off => 1,
            Antialiasing.Multisample2x => 2,
            Antialiasing.Multisample4x => 4,
            _ => 0,
        };
    }
}
