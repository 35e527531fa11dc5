using System;
using Tracking.Detection;

namespace Tracking.Tests.Detection
{
    /// <summary>Theory rows for the cases every stock face cascade must pass.</summary>
    public static class StockCascades
    {
        public static TheoryData<FaceCascade> All => new TheoryData<FaceCascade>(Enum.GetValues<FaceCascade>());
    }
}
