namespace Lib.Async
{
    public sealed class ScheduleSettings
    {
        /// <summary>Period of the Logic channel, in seconds.</summary>
        public float Logic = 0.1f;
    }
}
