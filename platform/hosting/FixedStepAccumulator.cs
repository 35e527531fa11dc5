namespace Platform.Hosting
{
    /// <summary>Turns real frame times into a number of fixed steps, without spiralling after a stall.</summary>
    public sealed class FixedStepAccumulator
    {
        public const int MAX_STEPS_PER_FRAME = 5;

        float _accumulated;

        public int StepsFor(float deltaTime, float fixedDelta)
        {
            _accumulated += deltaTime;
            var steps = 0;
            while (_accumulated >= fixedDelta && steps < MAX_STEPS_PER_FRAME)
            {
                _accumulated -= fixedDelta;
                steps++;
            }
            if (steps == MAX_STEPS_PER_FRAME && _accumulated >= fixedDelta) _accumulated = 0f;
            return steps;
        }
    }
}
