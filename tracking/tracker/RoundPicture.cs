using System;
using Tracking.Frames;

namespace Tracking.Tracker
{
    /// <summary>
    /// A copy of the picture detection rounds look at, and how many rounds have looked at it since it last changed. A
    /// picture that stays the same byte for byte (a still source) and that every round has looked at has nothing more to
    /// show: the rounds would find the same faces again, and the faces followed in it do not move.
    /// </summary>
    internal sealed class RoundPicture
    {
        int _rounds;

        public CameraFrame Picture { get; } = new CameraFrame();

        /// <summary>
        /// Takes <paramref name="picture"/> for the next round (copying its colours unless they are the ones held), or
        /// refuses it, false, when it is the picture held and <paramref name="roundsToCover"/> rounds have looked at it.
        /// </summary>
        public bool Take(CameraFrame picture, int roundsToCover)
        {
            var bytes = picture.Width * picture.Height * 4;
            var same = Picture.Width == picture.Width && Picture.Height == picture.Height
                && picture.Rgba.AsSpan(0, bytes).SequenceEqual(Picture.Rgba.AsSpan(0, bytes));
            if (same && _rounds >= roundsToCover) return false;
            if (!same)
            {
                Picture.EnsureSize(picture.Width, picture.Height);
                Buffer.BlockCopy(picture.Rgba, 0, Picture.Rgba, 0, bytes);
                _rounds = 0;
            }
            _rounds++;
            return true;
        }
    }
}
