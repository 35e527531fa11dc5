using System.IO;
using System.Text;

namespace Kesh.Loopback
{
    /// <summary>
    /// Reads a request body of at most a given size. The bytes are counted as they are read: a
    /// chunked body announces no length, and a stated length is only a claim.
    /// </summary>
    public static class BoundedBody
    {
        /// <summary>False, with nothing kept, once the body passes <paramref name="limit"/> bytes; else the body as UTF-8 text.</summary>
        public static bool TryRead(Stream input, long declaredLength, int limit, out string text)
        {
            text = null;
            if (declaredLength > limit) return false;
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > limit) return false;
                buffer.Write(chunk, 0, read);
            }
            text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            return true;
        }
    }
}
