using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Corvane.Content.Serve;

/// <summary>
/// Serves a CDN folder over HTTP on 127.0.0.1 for development and tests: GET and HEAD of the files
/// under the folder (queries are ignored for the lookup), single byte ranges (206), exact content
/// lengths, gzip only for a client that asks for it, and the fault switches of <see cref="Options"/>.
/// A path that leaves the folder, by ".." or through a symbolic link, is answered 404.
/// </summary>
public sealed class CdnServer : IAsyncDisposable
{
    private const int CopyBufferSize = 256 * 1024;

    private readonly string _root;
    private readonly ConcurrentQueue<ServedRequest> _requests = new();
    private WebApplication? _app;

    public CdnServer(string folder, CdnServerOptions? options = null)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(_root))
        {
            throw new DirectoryNotFoundException($"{nameof(CdnServer)}: no folder '{_root}' to serve");
        }
        Options = options ?? new CdnServerOptions();
    }

    public CdnServerOptions Options { get; }

    /// <summary>"http://127.0.0.1:port/" once started.</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyCollection<ServedRequest> Requests => _requests;

    /// <summary>Binds to 127.0.0.1 and starts answering.</summary>
    /// <returns>The bound address, with the port the system chose when none was given.</returns>
    public async Task<Uri> StartAsync(CancellationToken cancellationToken = default)
    {
        if (_app is not null)
        {
            throw new InvalidOperationException($"{nameof(CdnServer)} is already running at {BaseAddress}");
        }
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, Options.Port);
        });
        var app = builder.Build();
        app.Run(HandleAsync);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        _app = app;
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(bound).Port;
        BaseAddress = new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
        return BaseAddress;
    }

    /// <summary>The address of a file under the served folder.</summary>
    public Uri UrlOf(string relativePath) => new(BaseAddress, relativePath.TrimStart('/'));

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var relative = Uri.UnescapeDataString(request.Path.Value ?? "/").TrimStart('/');
        _requests.Enqueue(new ServedRequest(relative, request.Headers.Range.FirstOrDefault(), request.Headers.AcceptEncoding.FirstOrDefault()));

        var delay = Options.DelayMs;
        if (delay > 0)
        {
            await Task.Delay(delay, context.RequestAborted).ConfigureAwait(false);
        }
        var isHead = HttpMethods.IsHead(request.Method);
        if (!isHead && !HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        if (Options.FailRules.FirstOrDefault(rule => rule.Matches(relative)) is { } failing)
        {
            response.StatusCode = failing.Status;
            return;
        }
        var file = ResolveFile(relative);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var fileLength = file.Length;
        var range = ByteRange.Parse(request.Headers.Range.FirstOrDefault(), fileLength, out var unsatisfiable);
        if (unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes */{fileLength}");
            return;
        }
        var count = range?.Length ?? fileLength;
        var gzip = range is null && ClientAsksForGzip(request.Headers.AcceptEncoding.ToString());
        WriteHeaders(response, range, fileLength, count, gzip);
        if (isHead)
        {
            return;
        }
        var dropAfter = Options.DropAfter;
        var stall = Options.StallRules.FirstOrDefault(r => r.Matches(relative));
        var limit = BodyLimit(count, stall, dropAfter, Options.TruncateTo);
        await SendBodyAsync(context, file, range?.First ?? 0, limit, gzip).ConfigureAwait(false);
        if (limit < count)
        {
            await EndShortBodyAsync(context, stall, limit, dropAfter).ConfigureAwait(false);
        }
    }

    /// <summary>The status and headers of a file's answer: the whole file (200) or a range of it (206), plain or gzip.</summary>
    private void WriteHeaders(HttpResponse response, ByteRange? range, long fileLength, long count, bool gzip)
    {
        response.StatusCode = range is null ? StatusCodes.Status200OK : StatusCodes.Status206PartialContent;
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = "application/octet-stream";
        if (range is { } r)
        {
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {r.First}-{r.Last}/{fileLength}");
        }
        if (gzip)
        {
            response.Headers.ContentEncoding = "gzip";
        }
        else if (!Options.OmitContentLength)
        {
            response.ContentLength = count;
        }
    }

    /// <summary>How many of the <paramref name="count"/> bytes announced are sent: fewer under a stall, a drop or a truncation.</summary>
    private static long BodyLimit(long count, StallRule? stall, long dropAfter, long truncateTo)
    {
        var limit = count;
        if (stall is not null)
        {
            limit = Math.Min(limit, stall.AfterBytes);
        }
        if (dropAfter >= 0)
        {
            limit = Math.Min(limit, dropAfter);
        }
        if (truncateTo >= 0)
        {
            limit = Math.Min(limit, truncateTo);
        }
        return limit;
    }

    private static async Task SendBodyAsync(HttpContext context, FileInfo file, long first, long limit, bool gzip)
    {
        await using var source = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        source.Position = first;
        var body = context.Response.Body;
        if (gzip)
        {
            await using var zip = new GZipStream(body, CompressionLevel.Fastest, leaveOpen: true);
            await CopyAsync(source, zip, limit, context.RequestAborted).ConfigureAwait(false);
        }
        else
        {
            await CopyAsync(source, body, limit, context.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// After a body cut short at <paramref name="sent"/> bytes: a stall holds the connection open until the
    /// client gives up, a drop resets it, and a truncated body simply ends (fewer bytes than announced).
    /// </summary>
    private static async Task EndShortBodyAsync(HttpContext context, StallRule? stall, long sent, long dropAfter)
    {
        if (stall is not null)
        {
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        }
        if (dropAfter >= 0 && dropAfter <= sent)
        {
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            // A reset, as a real cut would be: the client may lose bytes it had not read yet.
            context.Abort();
        }
    }

    private FileInfo? ResolveFile(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0'))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        // Each step is followed as the file system would follow it: a link may point anywhere inside the
        // folder, never out of it.
        var root = RealPath(_root);
        var current = root;
        foreach (var segment in Path.GetRelativePath(_root, full).Split(Path.DirectorySeparatorChar))
        {
            current = RealPath(Path.Combine(current, segment));
            if (!current.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return null;
            }
        }
        var info = new FileInfo(current);
        return info.Exists ? info : null;
    }

    /// <summary>The path with a link at its last step replaced by the final target of that link.</summary>
    private static string RealPath(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
        {
            return path;
        }
        try
        {
            return Path.GetFullPath(info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path);
        }
        catch (IOException)
        {
            // A loop of links leads nowhere.
            return "";
        }
    }

    private static bool ClientAsksForGzip(string acceptEncoding)
    {
        foreach (var part in acceptEncoding.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var name = part.Split(';')[0].Trim();
            if (name.Equals("gzip", StringComparison.OrdinalIgnoreCase) && !part.Replace(" ", "", StringComparison.Ordinal).EndsWith(";q=0", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static async Task CopyAsync(Stream source, Stream target, long count, CancellationToken cancellationToken)
    {
        var buffer = new byte[(int)Math.Min(CopyBufferSize, Math.Max(1, count))];
        while (count > 0)
        {
            var read = await source.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            await target.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
            count -= read;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_app is { } app)
        {
            _app = null;
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }
}
