using System;
using Platform.Hosting;
using Platform.Media;
using Platform.Services;

namespace App.Boot
{
    /// <summary>
    /// The "openCommand" and "shareCommand" settings: the program that opens links and folders, and
    /// the one "Open with…" hands a shared file to. Empty settings keep the desktop's opener.
    /// </summary>
    public static class OpenerSettings
    {
        /// <summary>The run's share sheet and link opener (<see cref="AppServices.Share"/>, <see cref="AppServices.Urls"/>) from its settings.</summary>
        public static void Apply(AppServices services, EngineLog log)
        {
            var settings = services.Settings;
            var open = Read(settings.OpenCommand, "openCommand", log);
            var share = Read(settings.ShareCommand, "shareCommand", log);
            var sheet = new ShareSheet(log, null, share);
            if (open != null)
            {
                services.Urls = new SystemUrlOpener(open.Program, open.Arguments, log);
                sheet.FolderCommand = open;
            }
            services.Share = sheet;
        }

        static ShareCommand Read(string setting, string name, EngineLog log)
        {
            try
            {
                return ShareCommand.Parse(setting);
            }
            catch (FormatException e)
            {
                log.Warning("Setting \"" + name + "\" is not a command line (" + e.Message + "); the desktop's opener is used.");
                return null;
            }
        }
    }
}
