namespace Rondavo.Platform;

/// <summary>
/// One HTTP request and, once <see cref="IsDone"/>, its outcome. A transport error or an HTTP error
/// status sets <see cref="Error"/>; then the body is not read. Completion may come from another thread;
/// the game reads the outcome on its own thread once it sees <see cref="IsDone"/>.
/// </summary>
public sealed class WebRequest : IPendingOperation
{
    private volatile bool _done;

    public WebRequest(string url, IReadOnlyList<KeyValuePair<string, string>>? form = null)
    {
        Url = url;
        Form = form;
    }

    public string Url { get; }

    /// <summary>The form fields in the order they are sent; none makes the request a GET.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; }

    public string Method => Form == null ? "GET" : "POST";

    public bool IsDone => _done;

    /// <summary>Empty when the request succeeded.</summary>
    public string Error { get; private set; } = "";

    public bool Succeeded => _done && Error.Length == 0;

    public string Text { get; private set; } = "";

    public int StatusCode { get; private set; }

    public void Complete(int statusCode, string text)
    {
        if (_done)
        {
            return;
        }
        StatusCode = statusCode;
        if (statusCode is < 200 or >= 300)
        {
            Error = $"HTTP/1.1 {statusCode}";
        }
        else
        {
            Text = text ?? "";
        }
        _done = true;
    }

    public void Fail(string error)
    {
        if (_done)
        {
            return;
        }
        Error = string.IsNullOrEmpty(error) ? "Request failed" : error;
        _done = true;
    }
}
