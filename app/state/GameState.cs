using System;
using Lib.Hosting;

namespace Maps
{
    /// <summary>The single holder of the app record.</summary>
    public sealed class GameState : FileState<PersistentState>
    {
        static GameState _instance;

        /// <summary>A new identifier on every run; never stored.</summary>
        public readonly Guid Id;

        GameState() : base(PersistentState.Default, s => s.Valid())
        {
            Id = Guid.NewGuid();
            Host.Log.Log("!!!!!!!!!!!!!!DDDD" + Id.ToString("D"));
            var known = KnownMasks.Keep(Value, ZendarAr.Masks.MaskCatalog.COUNT, out var dropped);
            if (dropped.Count == 0) return;
            Host.Log.Warning(DataConfig.FileName + " names masks this version does not have (" + string.Join(", ", dropped) + "); they are left out.");
            Value = known;
        }

        public static GameState State => _instance ??= new GameState();

        /// <summary>Forgets the instance so that the next access loads the file again (tests, app restart).</summary>
        internal static void Reset() => _instance = null;
    }
}
