namespace Maps
{
    public static class OptionErr
    {
        public static Option<T, TException> Some<T, TException>(T value) =>
            Option<T, TException>.Filled(value);

        public static Option<T, TException> None<T, TException>(TException? exception) =>
            Option<T, TException>.Empty(exception);
    }
}
