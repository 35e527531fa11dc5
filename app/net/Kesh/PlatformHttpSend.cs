using System;
using System.Text;
using System.Threading.Tasks;
using Platform.Services;

namespace Kesh
{
    /// <summary>
    /// Requests go through the platform's HTTP service, which completes them during a frame. Redirects
    /// are not followed: a journal batch goes to the collector it is addressed to, once per try, and a
    /// collector that answers with a redirect (one to itself among them) has failed that try.
    /// </summary>
    public sealed class PlatformHttpSend : IHttpSend
    {
        public IHttpOperation Send(string method, Uri uri, byte[] body, string contentType, TimeSpan timeout)
        {
            var request = new HttpRequest(method, uri.AbsoluteUri) { Timeout = timeout, FollowRedirects = false };
            if (body != null) request.Body = Encoding.UTF8.GetString(body);
            request.Headers["Content-Type"] = contentType;
            return new Operation(request.Send());
        }

        sealed class Operation : IHttpOperation
        {
            readonly HttpOperation _op;
            public Operation(HttpOperation op)
            {
                _op = op;
                Succeeded = op.Answer?.ContinueWith(t => t.Status == TaskStatus.RanToCompletion && t.Result.Succeeded,
                    TaskContinuationOptions.ExecuteSynchronously);
            }

            public Task<bool> Succeeded { get; }
            public bool IsDone => _op.IsDone;
            public string Error => _op.Error;
            public long StatusCode => _op.StatusCode;
            public string Text => _op.Text;
        }
    }
}
