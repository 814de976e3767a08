using System.Collections;
using System.Runtime.CompilerServices;

namespace Tarn.Engine.Net;

/// <summary>
/// A sent request as something to wait for: yield it from a frame routine (it holds the
/// routine until the request is done) or await it.
/// </summary>
public sealed class WebRequestOperation : IEnumerator
{
    internal WebRequestOperation(WebRequest request, Task<WebRequest> completion)
    {
        Request = request;
        Completion = completion;
    }

    public WebRequest Request { get; }

    /// <summary>Completes on the main thread when the request is done.</summary>
    public Task<WebRequest> Completion { get; }

    public bool IsDone => Request.IsDone;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !Request.IsDone;

    void IEnumerator.Reset()
    {
    }

    public TaskAwaiter<WebRequest> GetAwaiter() => Completion.GetAwaiter();
}
