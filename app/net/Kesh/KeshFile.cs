using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;

namespace Kesh
{
    /// <summary>
    /// "Kesh.json" read and parsed, on any thread: what was found, or why nothing was. With
    /// <see cref="Preload"/> at boot the parse (tens of milliseconds for a queue at its limit) runs on a
    /// worker while the app starts, and the service takes the result instead of parsing on the main
    /// thread, unless the file changed in between.
    /// </summary>
    internal sealed class KeshFile
    {
        public KeshObject Object;
        public string ReadError;
        public string ParseError;
        /// <summary>The queue was over the limit and lost its oldest records.</summary>
        public bool Cut;
        /// <summary>The file is there and holds nothing.</summary>
        public bool Empty;

        string _path;
        (DateTime Written, long Length) _stamp;

        static Task<KeshFile> _preload;

        public static Task Preload()
        {
            var path = Persistent.PathOf(KeshService.KESH_OBJECT);
            return _preload = Task.Run(() => Read(path));
        }

        /// <summary>The file as it stands: the preloaded result when it still matches the file, else read now.</summary>
        public static KeshFile Load()
        {
            var path = Persistent.PathOf(KeshService.KESH_OBJECT);
            var preload = _preload;
            _preload = null;
            if (preload != null)
            {
                var found = preload.Result;
                if (found._path == path && Stamp(path) == found._stamp) return found;
            }
            return Read(path);
        }

        static (DateTime Written, long Length) Stamp(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }

        static KeshFile Read(string path)
        {
            var file = new KeshFile { _path = path, _stamp = Stamp(path) };
            string text;
            try
            {
                text = File.Exists(path) ? File.ReadAllText(path) : null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                file.ReadError = e.Message;
                return file;
            }
            if (string.IsNullOrEmpty(text))
            {
                file.Empty = text != null;
                return file;
            }
            try
            {
                var obj = Json.Deserialize<KeshObject>(text);
                if (obj == null) throw new System.Text.Json.JsonException("no object");
                obj.Queue ??= new List<Dictionary<string, string>>();
                obj.Queue.RemoveAll(r => r == null);
                if (obj.Queue.Count > KeshService.QUEUE_LIMIT)
                {
                    obj.Queue.RemoveRange(0, KeshService.QueueExcess(obj.Queue.Count));
                    file.Cut = true;
                }
                file.Object = obj;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException || e is NotSupportedException || e is InvalidOperationException)
            {
                file.ParseError = e.Message;
            }
            return file;
        }
    }
}
