using System;

namespace Tracking.Camera
{
    /// <summary>What went wrong with a camera, in words for a user, from the exception that said so.</summary>
    public static class CameraFailures
    {
        /// <summary>
        /// "OpenCV's native library could not be loaded (…)" when that is the cause somewhere in the chain (the
        /// first use of OpenCV then fails with a type initializer's exception); else the most telling message.
        /// </summary>
        public static string Describe(Exception e)
        {
            for (var x = e; x != null; x = x.InnerException)
                if (x is DllNotFoundException || x is BadImageFormatException || x is EntryPointNotFoundException)
                    return "OpenCV's native library could not be loaded (" + x.Message + ")";
            return e is TypeInitializationException && e.InnerException != null ? e.InnerException.Message : e.Message;
        }
    }
}
