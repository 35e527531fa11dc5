using System;

namespace Desktop
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            Console.WriteLine("Mofeo: the desktop window is not built yet; the runtime library and its tests are.");
            return 0;
        }
    }
}
