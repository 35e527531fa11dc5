using System;
using Tracking.Frames;

namespace Tracking.Tracker
{
    /// <summary>Face detection rounds on pictures offered by the tracking thread, their results taken later.</summary>
    internal interface IDetectionRounds : IDisposable
    {
        /// <summary>
        /// Starts a round on a copy of <paramref name="picture"/> unless a round is running or the picture is the last one
        /// again, byte for byte, and every round has looked at it; true if it started.
        /// </summary>
        bool Offer(CameraFrame picture);

        /// <summary>The round finished since the last call, or null. Valid until the next call.</summary>
        DetectionRound? TakeResult();

        /// <summary>Rounds it takes to have looked at every part of a picture of this size closely.</summary>
        int RoundsToCover(int width, int height);

        /// <summary>The error that stopped detection, if one did.</summary>
        Exception? Error { get; }
    }
}
