using System;
using System.IO;
using Lib.Hosting;
using Utils;

namespace Maps
{
    /// <summary>
    /// A record held in memory and mirrored in "state.json": loaded at construction (a missing,
    /// unreadable or invalid file gives a fresh default), rewritten whole at every assignment.
    /// Writes replace the file atomically, so a failed write never leaves it empty or cut short; a write
    /// that fails (a full disk) is one warning, the record holds in memory and the last saved file stays.
    /// </summary>
    public class FileState<T>
    {
        public static class DataConfig
        {
            public const string FileName = "state.json";
            public static string Folder => DataPaths.Persistent + "/";
            public static string FullPath => Folder + FileName;
        }

        T _value;
        readonly Func<T> _ctor;
        // Set from the first failed write until one succeeds: a full disk is said once, not at every change.
        bool _writeFailing;

        public FileState(Func<T> ctor, Func<T, bool> valid)
        {
            _ctor = ctor;
            _Load();
            if (!valid(_value))
            {
                Host.Log.Log("Invalid state. Cleared");
                ClearState();
            }
            _Load();
        }

        public T Value
        {
            get => _value;
            set
            {
                _value = value;
                ForceSave();
            }
        }

        public void ForceSave() => _Save();

        public void ClearState()
        {
            if (File.Exists(DataConfig.FullPath)) File.Delete(DataConfig.FullPath);
        }

        public static bool Exists() => File.Exists(DataConfig.FullPath);

        void _Save() => Write(Serialize());

        void Write(string json)
        {
            try
            {
                AtomicFile.WriteAllText(DataConfig.FullPath, json);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                if (_writeFailing) return;
                _writeFailing = true;
                Host.Log.Warning(DataConfig.FileName + " could not be written (" + Platform.Services.Files.Problem(e) + "); the last saved copy stays, and changes hold until Mofeo ends or a later write succeeds.");
                return;
            }
            if (!_writeFailing) return;
            _writeFailing = false;
            Host.Log.Log(DataConfig.FileName + " is written again.");
        }

        void _Load()
        {
            if (!File.Exists(DataConfig.FullPath))
            {
                CreateNewFile();
                _Save();
                // Not written (a full disk, said once): the fresh default holds in memory.
                if (!File.Exists(DataConfig.FullPath)) return;
            }
            try
            {
                var json = File.ReadAllText(DataConfig.FullPath);
                Host.Log.Detail("load file json = " + LogText.Escape(json));
                Deserialize(json);
            }
            catch (Exception e)
            {
                KeepUnreadableCopy();
                Host.Log.Warning(DataConfig.FileName + " could not be read (" + e.Message + "); it is replaced by the default record.");
                CreateNewFile();
            }
        }

        // The unreadable file is kept beside the new one, so nothing the user had is thrown away unseen.
        static void KeepUnreadableCopy()
        {
            try
            {
                if (File.Exists(DataConfig.FullPath)) File.Copy(DataConfig.FullPath, DataConfig.FullPath + ".unreadable", true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        void CreateNewFile()
        {
            _value = _ctor();
            Write(Serialize());
        }

        string Serialize() => JsonSerializationApi.Serialize(_value);

        void Deserialize(string json) => _value = JsonSerializationApi.Deserialize<T>(json);
    }
}
