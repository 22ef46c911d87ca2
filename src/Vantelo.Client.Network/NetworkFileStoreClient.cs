/*
 * Puts, links and reads files over HTTP at the connection's HttpBase. Each public method starts a
 * private async method and hands its task to MainThreadReply.Complete, with Translate to map
 * failures to FileStoreError. The private methods follow one order: build the request, Authorize
 * it, send it, let ThrowIfFailedAsync turn an error status into an exception, and only then use
 * the body. The HttpClient is shared by these calls and lives until Dispose, which leaves the
 * connection alone.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Vantelo.Client.Platform.Files;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Files;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>The file store over the server's HTTP routes, with the connection's access token.</summary>
/// <remarks>Only links on the same server are followed, so a link someone stored cannot send the client elsewhere.</remarks>
public sealed class NetworkFileStoreClient : IFileStoreClient, IDisposable
{
    public const string ForeignLinkMessage = "The link does not point at this game's server.";
    public const string UnknownKind = "Unknown";

    private const string LinksPath = "/links/";

    private readonly NetworkConnection connection;
    private readonly IMainThreadQueue queue;
    private readonly HttpClient http;

    public NetworkFileStoreClient(NetworkConnection connection, IMainThreadQueue queue, HttpMessageHandler? handler = null)
    {
        this.connection = connection;
        this.queue = queue;
        // HttpClient takes ownership of a handler passed in here and disposes it together with
        // itself.
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(30);
    }

    public Task PutBytesAsync(string path, byte[] bytes)
    {
        // The send goes on after this method returns, so it works on a copy that the caller's
        // later changes to the array cannot reach.
        var copy = (byte[])bytes.Clone();
        return MainThreadReply.Complete(queue, PutAsync(path, copy), _ => true, Translate);
    }

    public Task<string> GetDownloadUrlAsync(string path) => MainThreadReply.Complete(queue, LinkAsync(path), l => l, Translate);

    public Task<byte[]> GetBytesAsync(string url, long maxBytes) => MainThreadReply.Complete(queue, ReadAsync(url, maxBytes), b => b, Translate);

    public void Dispose() => http.Dispose();

    /// <summary>
    /// The result is always true and only gives MainThreadReply.Complete a value; failure travels
    /// as an exception.
    /// </summary>
    private async Task<bool> PutAsync(string path, byte[] bytes)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, Address(WireProtocol.FilesPath + "/", path)) { Content = new ByteArrayContent(bytes) };
        Authorize(request);
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        await ThrowIfFailedAsync(response).ConfigureAwait(false);
        return true;
    }

    private async Task<string> LinkAsync(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Address(LinksPath, path));
        Authorize(request);
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        await ThrowIfFailedAsync(response).ConfigureAwait(false);
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    private async Task<byte[]> ReadAsync(string url, long maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var target) || target.Authority != connection.HttpBase.Authority || target.Scheme != connection.HttpBase.Scheme)
        {
            throw new FileStoreError(nameof(FileStoreErrorKind.InvalidLink), ForeignLinkMessage);
        }
        // Keeps a query the link already has: "/a?k=1" with a limit of 1024 becomes
        // "/a?k=1&max=1024", while "/a" becomes "/a?max=1024".
        var separator = string.IsNullOrEmpty(target.Query) ? "?" : "&";
        using var request = new HttpRequestMessage(HttpMethod.Get, url + separator + "max=" + maxBytes.ToString(CultureInfo.InvariantCulture));
        Authorize(request);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        await ThrowIfFailedAsync(response).ConfigureAwait(false);
        // Only the headers have arrived here, so a declared oversize is refused before the body is
        // read. A missing length compares as false and is left to the check on the bytes
        // themselves; exactly maxBytes passes both.
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            throw new FileStoreError(nameof(FileStoreErrorKind.TooLarge), FileStoreMessages.TooLarge);
        }
        var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        return bytes.Length > maxBytes ? throw new FileStoreError(nameof(FileStoreErrorKind.TooLarge), FileStoreMessages.TooLarge) : bytes;
    }

    /// <summary>
    /// Escapes each segment but keeps the slashes between them: "a b/c#1.png" under LinksPath gives
    /// "/links/a%20b/c%231.png". Escaping the path as a whole would turn its slashes into %2F.
    /// </summary>
    private Uri Address(string prefix, string path) =>
        new(connection.HttpBase, prefix + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)));

    /// <summary>
    /// Reads the token anew for each request, so a changed one counts from the next call; without a
    /// token the header is left out.
    /// </summary>
    private void Authorize(HttpRequestMessage request)
    {
        if (connection.AccessToken is { } token)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
    }

    /// <summary>The server answers failures as "&lt;kind number&gt; &lt;message&gt;".</summary>
    private static async Task ThrowIfFailedAsync(HttpResponseMessage response)
    {
        if (response.IsSuccessStatusCode)
        {
            return;
        }
        var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        // "3 No access" splits into kind 3 and "No access". A missing space (-1), a leading one
        // (0), a sign, or a number FileStoreErrorKind does not define falls through to the general
        // error with the HTTP status.
        var space = body.IndexOf(' ', StringComparison.Ordinal);
        if (space > 0 && int.TryParse(body.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var kind) && Enum.IsDefined((FileStoreErrorKind)kind))
        {
            throw new FileStoreError(((FileStoreErrorKind)kind).ToString(), body[(space + 1)..]);
        }
        throw new FileStoreError(UnknownKind, "The server answered " + (int)response.StatusCode + ".");
    }

    private static Exception Translate(Exception e) => e switch
    {
        FileStoreError f => f,
        _ => new FileStoreError(UnknownKind, e.Message),
    };
}
