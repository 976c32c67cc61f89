using System.Security.Cryptography;
using System.Text.Json;
using Corvane.ContentFormats;
using Corvane.Shell.Content;

namespace Corvane.Shell.Launch;

/// <summary>
/// Runs, once per process and on a worker, the code that the launch's unpacking and update check call for
/// the first time on the main thread: a signed statement opened under a throwaway key (the system's
/// elliptic-curve code loads on its first use), the trust record's JSON read and written in memory, the
/// checksum of a few bytes and a parallel loop. Each first use costs tens of milliseconds of compiling and
/// loading that would otherwise fall into the launch's frames. Touches nothing but its own objects.
/// </summary>
internal static class LaunchWarmUp
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            return;
        }
        _ = Task.Run(Run);
    }

    private static void Run()
    {
        try
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var data = "warm-up"u8.ToArray();
            var statement = new ContentStatement
            {
                App = "warm-up",
                Path = "warm-up.txt",
                Sha256 = ContentStatement.DigestOf(data),
                Version = 0,
                Sequence = 0,
                Expires = 0,
            };
            _ = ContentStatement.Open(statement.Sign(key), Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
            var newest = JsonSerializer.Deserialize("{\"warm-up\":0}"u8, ContentJson.Default.DictionaryStringInt64);
            _ = JsonSerializer.SerializeToUtf8Bytes(newest!, ContentJson.Default.DictionaryStringInt64);
            _ = Convert.ToHexStringLower(MD5.HashData(data));
            Parallel.ForEach([0, 1], new ParallelOptions { MaxDegreeOfParallelism = 2 }, _ => { });
        }
        catch (CryptographicException)
        {
            // Nothing is lost: the check itself then meets what went wrong here.
        }
    }
}
