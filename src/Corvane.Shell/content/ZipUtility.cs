using System.Globalization;
using System.Runtime.ExceptionServices;
using System.IO.Compression;
using System.Text;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>Unpacks packages into a folder: the one place where package entries become files. Safe to call from a worker thread.</summary>
public static class ZipUtility
{
    public const string LogPrefix = "[ZipUtility.UnzipFile]: ";

    /// <summary>The most entries and expanded bytes of any package, when the caller has no tighter limits.</summary>
    public const int DefaultMaxEntries = 20_000;
    public const long DefaultMaxExpandedBytes = 1L << 30;

    private const int CopyBufferSize = 81920;

    /// <summary>The most workers one package is unpacked on, and the declared bytes that earn one more worker.</summary>
    private const int MaxWorkers = 8;
    private const long BytesPerWorker = 1L << 20;

    /// <summary>
    /// Extracts every entry of <paramref name="zipFile"/> into <paramref name="destination"/> (created when
    /// missing; existing files are overwritten). Before anything is written, every entry name is checked:
    /// one that leads out of the destination, one that <paramref name="rules"/> does not allow, a name that
    /// comes twice, more entries or more declared bytes than the rules allow refuse the package. While
    /// writing, an entry that expands beyond its declared size or the rules' total, or whose CRC-32 differs,
    /// fails the unpacking. False on any error, which is logged; the files written by this call are then
    /// removed again. A large package is written by several workers at once, each reading the package
    /// through its own handle and writing whole files; this returns once all of them have stopped.
    /// </summary>
    internal static bool UnzipFile(string zipFile, string destination, UnpackRules? rules = null)
    {
        if (string.IsNullOrEmpty(zipFile) || string.IsNullOrEmpty(destination))
        {
            return false;
        }
        var engine = CorvaneEngine.Require();
        var files = ContentFiles.Of(engine);
        rules ??= new UnpackRules(DefaultMaxExpandedBytes, DefaultMaxEntries);
        Extraction? extraction = null;
        try
        {
            var root = Path.GetFullPath(destination);
            Directory.CreateDirectory(root);
            var rootPrefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            using var archive = ZipFile.Open(zipFile, ZipArchiveMode.Read, Encoding.UTF8);
            var plan = Plan(archive, zipFile, rootPrefix, rules);
            foreach (var (_, target) in plan)
            {
                if (target.EndsWith(Path.DirectorySeparatorChar))
                {
                    Directory.CreateDirectory(target);
                }
            }
            (int Index, string Target)[] work = [.. plan.Where(p => !p.Target.EndsWith(Path.DirectorySeparatorChar))];
            var declared = work.Sum(w => archive.Entries[w.Index].Length);
            var workers = (int)Math.Clamp(Math.Min(work.Length, 1 + declared / BytesPerWorker), 1, Math.Min(MaxWorkers, Environment.ProcessorCount));
            extraction = new Extraction(zipFile, files, rules, work, workers);
            extraction.Run(archive);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            engine.Log.Error(LogPrefix + e.Message);
            foreach (var file in extraction?.Written ?? [])
            {
                try
                {
                    files.DeleteFile(file);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    engine.Log.Error(LogPrefix + cleanup.Message);
                }
            }
            return false;
        }
    }

    /// <summary>
    /// The files of one package shared among workers: each takes the next file in the archive's order until
    /// none is left or one of them failed. The first failure stops the others before their next write and is
    /// what <see cref="Run"/> throws, once every worker has stopped.
    /// </summary>
    private sealed class Extraction(string zipFile, ContentFiles files, UnpackRules rules, (int Index, string Target)[] work, int workers)
    {
        private readonly List<string>[] _written = [.. Enumerable.Range(0, workers).Select(_ => new List<string>())];
        private int _next;
        private long _total;
        private Exception? _failure;

        /// <summary>The files the workers have started to write.</summary>
        public IEnumerable<string> Written => _written.SelectMany(w => w);

        /// <summary>Unpacks every file; worker 0 reads through <paramref name="archive"/>, each other one opens the package again.</summary>
        public void Run(ZipArchive archive)
        {
            if (workers == 1)
            {
                Work(archive, _written[0]);
            }
            else
            {
                Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
                {
                    if (w == 0)
                    {
                        Work(archive, _written[0]);
                        return;
                    }
                    try
                    {
                        using var own = ZipFile.Open(zipFile, ZipArchiveMode.Read, Encoding.UTF8);
                        Work(own, _written[w]);
                    }
                    catch (Exception e)
                    {
                        Fail(e);
                    }
                });
            }
            if (_failure is { } failure)
            {
                ExceptionDispatchInfo.Throw(failure);
            }
        }

        private void Fail(Exception e) => Interlocked.CompareExchange(ref _failure, e, null);

        private bool Stopped => Volatile.Read(ref _failure) is not null;

        private void Work(ZipArchive archive, List<string> written)
        {
            try
            {
                var buffer = new byte[CopyBufferSize];
                var crc = new System.IO.Hashing.Crc32();
                int next;
                while (!Stopped && (next = Interlocked.Increment(ref _next) - 1) < work.Length)
                {
                    var (index, target) = work[next];
                    var entry = archive.Entries[index];
                    written.Add(target);
                    Extract(entry, target, buffer, crc);
                }
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }

        private void Extract(ZipArchiveEntry entry, string target, byte[] buffer, System.IO.Hashing.Crc32 crc)
        {
            using var output = files.Create(target);
            using var input = entry.Open();
            crc.Reset();
            var length = 0L;
            int read;
            while (!Stopped && (read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                length += read;
                var total = Interlocked.Add(ref _total, read);
                if (length > entry.Length || total > rules.MaxExpandedBytes)
                {
                    throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                        $"the entry '{entry.FullName}' of {zipFile} expands beyond {(length > entry.Length ? entry.Length : rules.MaxExpandedBytes)} bytes"));
                }
                crc.Append(buffer.AsSpan(0, read));
                output.Write(buffer, 0, read);
            }
            if (!Stopped && (length != entry.Length || crc.GetCurrentHashAsUInt32() != entry.Crc32))
            {
                throw new InvalidDataException($"the entry '{entry.FullName}' of {zipFile} is damaged (its size or CRC-32 differs)");
            }
        }
    }

    /// <summary>Every entry with its target (a folder's ends in the separator), in the archive's order; throws at the first entry that refuses the package.</summary>
    private static List<(int Index, string Target)> Plan(ZipArchive archive, string zipFile, string rootPrefix, UnpackRules rules)
    {
        var plan = new List<(int, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var declared = 0L;
        var entries = archive.Entries;
        for (var index = 0; index < entries.Count; index++)
        {
            var entry = entries[index];
            var name = entry.FullName;
            if (name.Length == 0)
            {
                continue;
            }
            if (plan.Count == rules.MaxEntries)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{zipFile} has more than {rules.MaxEntries} entries"));
            }
            var target = TargetOf(rootPrefix, name)
                ?? throw new InvalidDataException($"the entry '{name}' of {zipFile} leads out of {rootPrefix}");
            if (rules.Allows is { } allows && !allows(name.Replace('\\', '/')))
            {
                throw new InvalidDataException($"the entry '{name}' of {zipFile} lies outside the folders this package may write");
            }
            var isFolder = name.EndsWith('/') || name.EndsWith('\\');
            var key = Path.TrimEndingDirectorySeparator(target);
            if (!seen.Add(key))
            {
                throw new InvalidDataException($"the entry '{name}' of {zipFile} comes twice");
            }
            declared += entry.Length;
            if (declared > rules.MaxExpandedBytes)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{zipFile} expands beyond {rules.MaxExpandedBytes} bytes"));
            }
            plan.Add((index, isFolder ? key + Path.DirectorySeparatorChar : key));
        }
        return plan;
    }

    /// <summary>The full path of an entry inside the destination, or null when its name is rooted, has a drive or climbs out.</summary>
    private static string? TargetOf(string rootPrefix, string name)
    {
        if (name[0] is '/' or '\\' || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])))
        {
            return null;
        }
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return null;
            }
        }
        var full = Path.GetFullPath(Path.Combine(rootPrefix, name));
        return full.StartsWith(rootPrefix, StringComparison.Ordinal) || full + Path.DirectorySeparatorChar == rootPrefix ? full : null;
    }
}
