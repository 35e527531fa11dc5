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
            Host.Log.Detail("!!!!!!!!!!!!!!DDDD" + Id.ToString("D"));
            var record = KnownMasks.Keep(Value, ZendarAr.Masks.MaskCatalog.COUNT, out var dropped);
            if (dropped.Count > 0)
                Host.Log.Warning(DataConfig.FileName + " names masks this version does not have (" + string.Join(", ", dropped) + "); they are left out.");
            // An id no link may bring any more (one stored before links were checked) would break every fetch.
            var idProblem = record.zendarId == null ? null : ZendarIntegration.ZendarIds.Problem(record.zendarId);
            if (idProblem != null)
            {
                Host.Log.Warning(DataConfig.FileName + " holds a companion-game user id that cannot be used (" + idProblem + "); it is dropped until a link brings one.");
                record.zendarId = null;
            }
            if (dropped.Count > 0 || idProblem != null) Value = record;
        }

        public static GameState State => _instance ??= new GameState();

        /// <summary>Forgets the instance so that the next access loads the file again (tests, app restart).</summary>
        internal static void Reset() => _instance = null;
    }
}
