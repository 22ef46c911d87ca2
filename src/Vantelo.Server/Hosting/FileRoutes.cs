using System.Globalization;
using Vantelo.Backend.Files;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Files;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Hosting;

/// <summary>File uploads, download links and downloads over HTTP.</summary>
/// <remarks>
/// PUT /files/{path} stores the body for the bearer of a valid access token (the store's own rules decide what that
/// user may write). GET /links/{path} answers the download link, and GET /files/{path} reads a file, both for any
/// signed-in player (links are handed to other players, who must be able to follow them).
/// </remarks>
internal static class FileRoutes
{
    public const string LinksPath = "/links";
    /// <summary>
    /// Equals 16,777,216 bytes; a body of exactly this size is accepted, one byte more is answered
    /// with 413.
    /// </summary>
    public const long UploadCap = 16L * 1024 * 1024;

    public static void Map(WebApplication app, BackendHost backend)
    {
        var files = backend.Files;
        app.MapPut(WireProtocol.FilesPath + "/{**path}", async (HttpContext context, string path) =>
        {
            var caller = Caller(context, backend);
            if (context.Request.ContentLength is > UploadCap)
            {
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            }
            using var body = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await context.Request.Body.ReadAsync(buffer, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > UploadCap)
                {
                    return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
                }
                body.Write(buffer, 0, read);
            }
            return Answer(() =>
            {
                files.Put(caller, path, body.ToArray());
                return Results.NoContent();
            });
        });
        app.MapGet(LinksPath + "/{**path}", (HttpContext context, string path) => Answer(() =>
        {
            var link = files.GetDownloadUrl(Caller(context, backend), path);
            var local = FileStore.PathOfLink(link);
            var query = link[(FileStore.LinkScheme.Length + local.Length)..];
            // Links travel to other players, so they name the configured address, never the Host header this caller sent.
            var address = new Uri(backend.PublicAddress!, WireProtocol.FilesPath.TrimStart('/') + "/" + local + query);
            return Results.Text(address.ToString());
        }));
        app.MapGet(WireProtocol.FilesPath + "/{**path}", (HttpContext context, string path) => Answer(() =>
        {
            if (!Caller(context, backend).IsSignedIn)
            {
                throw new FileStoreException(FileStoreErrorKind.Unauthorized, FileStoreMessages.Unauthorized);
            }
            var cap = long.TryParse(context.Request.Query["max"], NumberStyles.None, CultureInfo.InvariantCulture, out var max) ? max : FileStore.PictureReadCap;
            var bytes = files.GetBytes(FileStore.LinkScheme + path, cap);
            return Results.Bytes(bytes, "application/octet-stream");
        }));
    }

    private static TreeIdentity Caller(HttpContext context, BackendHost backend)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string Bearer = "Bearer ";
        // A missing header reads as an empty string and lands here too. The match is
        // case-sensitive, so "bearer x" counts as anonymous.
        if (!header.StartsWith(Bearer, StringComparison.Ordinal))
        {
            return TreeIdentity.Anonymous;
        }
        var token = backend.Tokens.Verify(header[Bearer.Length..]);
        return token is null ? TreeIdentity.Anonymous : TreeIdentity.User(token.Uid, token.SocialId);
    }

    private static IResult Answer(Func<IResult> work)
    {
        try
        {
            return work();
        }
        catch (FileStoreException e)
        {
            var status = e.Kind switch
            {
                FileStoreErrorKind.Unauthorized => StatusCodes.Status403Forbidden,
                FileStoreErrorKind.NotFound => StatusCodes.Status404NotFound,
                FileStoreErrorKind.TooLarge => StatusCodes.Status413PayloadTooLarge,
                FileStoreErrorKind.Busy => StatusCodes.Status503ServiceUnavailable,
                _ => StatusCodes.Status400BadRequest,
            };
            return Results.Text(((int)e.Kind).ToString(CultureInfo.InvariantCulture) + " " + e.Message, statusCode: status);
        }
    }
}
