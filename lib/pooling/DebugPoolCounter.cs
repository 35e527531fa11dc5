namespace Lib.Pooling
{
    public sealed class DebugPoolCounter
    {
        int _total;
        int _inactive;

        public int Total => _total;
        public int Inactive => _inactive;

        public void New() => _total++;
        public void Get() => _inactive--;
        public void Release() => _inactive++;

        public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", _inactive, _total);
    }
}
