/*
 * Runs nginx as a child process over a given folder, on a loopback port picked at construction.
 * The constructor writes the configuration, starts the process and returns only once the port
 * accepts a connection, so BaseAddress can be requested as soon as the object exists. Callers get
 * the executable path from Find. Dispose stops the process first and then deletes the folder it
 * was writing to.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Corvane.Testing;

/// <summary>
/// nginx, as a standard static web server, serving a folder on 127.0.0.1 with a configuration of its own
/// (one process, everything it writes in a temporary folder). <see cref="Find"/> says whether it is installed.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly string _prefix = Path.Combine(Path.GetTempPath(), "corvane-nginx-" + Guid.NewGuid().ToString("N"));
    private readonly Process _process;

    public NginxServer(string folder, string executable)
    {
        Directory.CreateDirectory(_prefix);
        var port = FreePort();
        var config = Path.Combine(_prefix, "nginx.conf");
        // In this raw string only doubled braces interpolate; single ones are nginx's own blocks.
        // Without a daemon or master, the process started here is the one that serves, so
        // HasExited and Kill act on the server itself. The temp paths keep nginx out of its
        // built-in default folders.
        File.WriteAllText(config, string.Create(CultureInfo.InvariantCulture, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/error.log warn;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{_prefix}}/body;
                proxy_temp_path {{_prefix}}/proxy;
                fastcgi_temp_path {{_prefix}}/fastcgi;
                uwsgi_temp_path {{_prefix}}/uwsgi;
                scgi_temp_path {{_prefix}}/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{Path.GetFullPath(folder)}};
                }
            }
            """));
        // "-e" names the error log before the configuration is read, so a configuration error also
        // lands in the file read below on failure.
        _process = Process.Start(new ProcessStartInfo(executable, ["-p", _prefix, "-c", config, "-e", Path.Combine(_prefix, "error.log")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("nginx did not start");
        BaseAddress = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Accepts(port))
        {
            // An early exit, such as on a rejected configuration, fails at once instead of using
            // up the ten seconds.
            if (_process.HasExited || DateTime.UtcNow > until)
            {
                var log = Path.Combine(_prefix, "error.log");
                throw new InvalidOperationException("nginx did not start listening: " + (File.Exists(log) ? File.ReadAllText(log) : _process.StandardError.ReadToEnd()));
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress { get; }

    /// <summary>The nginx executable, or null when it is not installed.</summary>
    public static string? Find()
    {
        // /usr/sbin comes last, so an nginx on the PATH wins; ordinary users often lack that
        // folder on theirs.
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/sbin");
        return folders.Select(f => Path.Combine(f, "nginx")).FirstOrDefault(File.Exists);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is stopped before returning so that nginx
        // can bind the same number.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(System.Net.IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            // A refused connection only means not listening yet; the constructor keeps polling.
            return false;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill does not wait, so this gives the process time to let go of its files before the
            // folder is deleted.
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_prefix, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
