using System;
using System.IO;
using Lib.Hosting;
using Utils;

namespace Maps
{
    /// <summary>
    /// A record held in memory and mirrored in "state.json": loaded at construction (a missing,
    /// unreadable or invalid file gives a fresh default), rewritten whole at every assignment.
    /// Writes replace the file atomically, so a failed write never leaves it empty or cut short.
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

        void _Save() => AtomicFile.WriteAllText(DataConfig.FullPath, Serialize());

        void _Load()
        {
            if (!File.Exists(DataConfig.FullPath))
            {
                CreateNewFile();
                _Save();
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
            Directory.CreateDirectory(DataConfig.Folder);
            _value = _ctor();
            AtomicFile.WriteAllText(DataConfig.FullPath, Serialize());
        }

        string Serialize() => JsonSerializationApi.Serialize(_value);

        void Deserialize(string json) => _value = JsonSerializationApi.Deserialize<T>(json);
    }
}
