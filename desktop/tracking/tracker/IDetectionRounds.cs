using System;
using System.Collections.Generic;
using Desktop.Tracking.Imaging;

namespace Desktop.Tracking.Tracker
{
    /// <summary>Face detection rounds on pictures offered by the tracking thread, their boxes taken later.</summary>
    internal interface IDetectionRounds : IDisposable
    {
        /// <summary>Starts a round on a copy of <paramref name="picture"/> unless one is running; true if it started.</summary>
        bool Offer(GreyImage picture);

        /// <summary>The boxes of the round finished since the last call, or null. The list is valid until the next call.</summary>
        List<FaceBox> TakeResult();

        /// <summary>The error that stopped detection, if one did.</summary>
        Exception Error { get; }
    }
}
