using System;
using System.IO;
using System.Text;
using Desktop.Window;
using Platform.Permissions;

namespace Desktop.Demo
{
    /// <summary>
    /// Shows the window's permission dialogs: a permission service on a fresh temporary folder
    /// (so every run asks again) requests the camera, microphone and storage at start; the
    /// answers are logged, then the app's permission settings page opens and its changes are
    /// logged too. The folder is removed when the process ends.
    /// </summary>
    public static class DemoPermissions
    {
        public static PermissionService Start(DesktopHost host)
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-demo-permissions-" + Guid.NewGuid().ToString("N"));
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
            var service = new PermissionService(folder, host.Engine.Log);
            host.Permissions = service;
            service.Settings.Changed += () =>
            {
                if (service.Settings.IsOpen) DesktopLog.Info("demo: permission settings: " + Describe(service));
                else DesktopLog.Info("demo: permission settings closed");
            };
            service.Request(PermissionNames.All, states =>
            {
                var line = new StringBuilder("demo: permissions answered:");
                for (var i = 0; i < states.Length; i++)
                    line.Append(i == 0 ? " " : ", ").Append(PermissionTexts.English.Label(PermissionNames.All[i])).Append(' ').Append(states[i]);
                DesktopLog.Info(line.ToString());
                service.OpenSettings();
            });
            return service;
        }

        static string Describe(PermissionService service)
        {
            var line = new StringBuilder();
            foreach (var entry in service.Settings.Entries)
                line.Append(line.Length == 0 ? "" : ", ").Append(entry.Label).Append(entry.Allowed ? " allowed" : " not allowed");
            return line.ToString();
        }

        static void Remove(string folder)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
