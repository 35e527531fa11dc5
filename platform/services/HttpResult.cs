namespace Platform.Services
{
    /// <summary>How an HTTP exchange ended.</summary>
    public sealed class HttpResult
    {
        public HttpResult(int statusCode, string text, string error, bool timedOut = false)
        {
            StatusCode = statusCode;
            Text = text ?? "";
            Error = error;
            TimedOut = timedOut;
        }

        /// <summary>The response status, 0 when no response arrived.</summary>
        public int StatusCode { get; }

        /// <summary>The response body as text (also for error statuses); empty without a response.</summary>
        public string Text { get; }

        /// <summary>Null on success (a 2xx status); otherwise what went wrong, in words.</summary>
        public string Error { get; }

        /// <summary>No answer came within the request's time-out.</summary>
        public bool TimedOut { get; }

        public bool Succeeded => Error == null;

        public override string ToString() => Succeeded ? "HTTP " + StatusCode : Error;
    }
}
