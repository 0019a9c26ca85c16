/*
 * Sends one HTTP request on a worker task and publishes its result on the engine's main thread.
 * `SendWebRequest` starts `RunAsync`, which gathers status, headers, body and error in a private
 * `Outcome`, then posts `Finish` to copy them into the public properties and complete the
 * operation that coroutines wait on. Failures are reported through `Result` and `Error` instead of
 * being thrown from the task. An instance is sent at most once, and its headers must be set before
 * that.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Velto;

/// <summary>Decoded RGBA pixels (8 bits a channel, top row first).</summary>
public sealed record ImageData(int Width, int Height, byte[] Rgba);

/// <summary>
/// `ConnectionError` also covers time-outs, aborts and malformed URLs; `ProtocolError` means a
/// reply did arrive, with status 400 or above.
/// </summary>
public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>An HTTP request; send it with <see cref="SendWebRequest"/> and yield the operation from a coroutine.</summary>
public sealed class WebRequest : IDisposable
{
    private enum Kind { Bytes, Image }

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly Kind _kind;
    /// <summary>
    /// Non-null once the request was sent, which freezes the headers and makes a second send return
    /// the same operation.
    /// </summary>
    private WebRequestOperation? _operation;
    /// <summary>
    /// Linked to the client's shutdown token, so disposing the client cancels the request too. Null
    /// before sending and after `Dispose`.
    /// </summary>
    private CancellationTokenSource? _abort;
    private WebClient? _client;

    private WebRequest(string url, string method, Kind kind)
    {
        Url = url;
        Method = method;
        _kind = kind;
    }

    public static WebRequest Get(string url) => new(url, "GET", Kind.Bytes);

    /// <summary>A GET whose reply is decoded as an image into <see cref="Image"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, "GET", Kind.Image);

    /// <summary>A POST with an empty form body (application/x-www-form-urlencoded, no bytes).</summary>
    public static WebRequest Post(string url) => new(url, "POST", Kind.Bytes);

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds before the request is abandoned; 0 uses the engine's default (30 s).</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Set only in `Finish`, like the reply properties below, so they keep their initial values
    /// while the request runs.
    /// </summary>
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public bool IsDone => Result != WebRequestResult.InProgress;

    /// <summary>No connection error, no status of 400 or above and no data-processing error.</summary>
    public bool Succeeded => Result == WebRequestResult.Success;

    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = [];
    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Data).TrimStart('\uFEFF');
    public ImageData? Image { get; private set; }
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    /// <summary>Adds a header; headers are sent in the order they were set (setting a name again replaces its value in place).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_operation is not null) throw new InvalidOperationException("Headers cannot change after the request was sent.");
        // Names compare without case: setting "accept" after "Accept" keeps the position but takes
        // the new spelling and value.
        int i = _headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (i >= 0) _headers[i] = new(name, value ?? "");
        else _headers.Add(new(name, value ?? ""));
    }

    /// <summary>Starts the request; it completes on the main thread between frames.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_operation is not null) return _operation;
        var engine = Engine.Require();
        var client = engine.Web;
        _operation = new WebRequestOperation(this);
        _client = client;
        // Balanced by `Ended` in `Finish`, so each started request must reach `Finish` or the
        // client's in-flight count stays too high.
        client.Began();
        _abort = CancellationTokenSource.CreateLinkedTokenSource(client.ShutdownToken);
        var timeout = TimeSpan.FromSeconds(Timeout > 0 ? Timeout : client.DefaultTimeoutSeconds);
        // The token goes to `RunAsync` but not to `Task.Run`, which would skip the work for an
        // already cancelled token, and `Finish` would then not be posted.
        _ = Task.Run(() => RunAsync(client, timeout, _abort.Token));
        return _operation;
    }

    /// <summary>Stops a request in flight; it completes with a connection error "Request aborted".</summary>
    public void Abort() => _abort?.Cancel();

    private async Task RunAsync(WebClient client, TimeSpan timeout, CancellationToken abort)
    {
        var outcome = new Outcome();
        // One timer spans connecting, headers and body: with 30 seconds, headers arriving after 12
        // leave 18 for the body. The client's own time-out is infinite.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(abort);
        timer.CancelAfter(timeout);
        try
        {
            using var msg = BuildMessage();
            using var response = await client.Http.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            outcome.Code = (long)response.StatusCode;
            // `HttpClient` keeps response and content headers apart, so they are merged here, with
            // names compared without case. Repeated values are joined: "a" and "b" become "a, b".
            outcome.Headers = response.Headers.Concat(response.Content.Headers)
                .GroupBy(h => h.Key, StringComparer.OrdinalIgnoreCase)
                .ToDictionary(g => g.Key, g => string.Join(", ", g.SelectMany(h => h.Value)), StringComparer.OrdinalIgnoreCase);
            // Read before the status is judged, so `Data` also holds the body of an error reply.
            // If this read fails, the code and headers stored above are still published beside the
            // connection error.
            outcome.Data = await response.Content.ReadAsByteArrayAsync(timer.Token).ConfigureAwait(false);
            if (outcome.Code >= 400)
            {
                outcome.Result = WebRequestResult.ProtocolError;
                // Gives for example "HTTP/1.1 404 Not Found"; the trim removes the space left when
                // there is no reason phrase.
                outcome.Error = $"HTTP/{response.Version.ToString(2)} {outcome.Code} {response.ReasonPhrase}".TrimEnd();
            }
            else if (_kind == Kind.Image)
            {
                outcome.Image = DecodeImage(outcome.Data, out var why);
                outcome.Result = outcome.Image is null ? WebRequestResult.DataProcessingError : WebRequestResult.Success;
                outcome.Error = why;
            }
            else outcome.Result = WebRequestResult.Success;
        }
        catch (OperationCanceledException)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            // Abort and time-out raise the same exception. Cancelling the linked timer does not
            // cancel `abort`, so that token tells them apart.
            outcome.Error = abort.IsCancellationRequested ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = e.InnerException is SocketException se ? DescribeSocket(se) : e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or NotSupportedException or ArgumentException)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = $"Malformed URL '{Url}': {e.Message}";
        }
        catch (Exception e)
        {
            // Nothing awaits this task, so an exception escaping here would skip the post below
            // and leave the operation waiting.
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = e.Message;
        }
        client.Engine.MainThread.Post(() => Finish(outcome));
    }

    private HttpRequestMessage BuildMessage()
    {
        var msg = new HttpRequestMessage(new HttpMethod(Method), new Uri(Url, UriKind.Absolute));
        if (Method == "POST")
        {
            msg.Content = new ByteArrayContent([]);
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }
        foreach (var (name, value) in _headers)
        {
            // Content headers such as Content-Type are refused by the request's collection and go
            // to the content instead, which is created empty if needed. Removing the name first
            // lets a caller's Content-Type replace the form default instead of adding to it.
            if (msg.Headers.TryAddWithoutValidation(name, value)) continue;
            msg.Content ??= new ByteArrayContent([]);
            msg.Content.Headers.Remove(name);
            msg.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return msg;
    }

    private static string DescribeSocket(SocketException e) => e.SocketErrorCode switch
    {
        SocketError.ConnectionRefused => "Cannot connect to destination host",
        SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
        SocketError.TimedOut => "Request timeout",
        _ => e.Message,
    };

    private static ImageData? DecodeImage(byte[] data, out string? error)
    {
        error = null;
        try
        {
            // Four channels are forced whatever the file holds, so a 2 by 3 image gives 24 bytes.
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new ImageData(img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            error = $"Failed to decode the downloaded image: {e.Message}";
            return null;
        }
    }

    private void Finish(Outcome o)
    {
        _client?.Ended();
        ResponseCode = o.Code;
        Data = o.Data;
        Image = o.Image;
        Error = o.Error;
        ResponseHeaders = o.Headers;
        // Set after the other properties because `IsDone` depends on it; the operation completes
        // last, so whoever waits on it finds the full result.
        Result = o.Result;
        _operation!.Finish();
    }

    public void Dispose()
    {
        // Cancels before disposing, since a disposed source can no longer be cancelled. Clearing
        // the field makes a second `Dispose` or a later `Abort` do nothing; results already
        // published stay readable.
        _abort?.Cancel();
        _abort?.Dispose();
        _abort = null;
    }

    /// <summary>
    /// Filled by the worker and read by `Finish`, which keeps the worker from writing the public
    /// properties.
    /// </summary>
    private sealed class Outcome
    {
        public WebRequestResult Result = WebRequestResult.ConnectionError;
        public long Code;
        public byte[] Data = [];
        public ImageData? Image;
        public string? Error;
        public IReadOnlyDictionary<string, string> Headers = new Dictionary<string, string>();
    }
}

/// <summary>The running request; yield it from a coroutine.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => WebRequest = request;

    public WebRequest WebRequest { get; }

    internal void Finish() => Complete();
}
