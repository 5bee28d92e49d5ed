/*
 * Measures whether the server streams large files instead of holding them in memory. One test
 * writes a random file and a sparse file, starts the server as its own process, and sends HEAD
 * requests, parallel downloads, a range and a very large download. After each phase it reads the
 * server's peak memory, and it checks content by comparing SHA-256 digests. The peak never falls
 * while the process runs, so each figure also covers the phases before it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Halden.Tests.Support;

namespace Halden.Release.Tests;

/// <summary>
/// The download server's peak resident memory (as a process of its own) while it answers HEAD and GET requests on
/// large files; every figure goes to artifacts/reports/cdn-memory.txt.
/// </summary>
public sealed class CdnMemoryTests : IDisposable
{
    private const long LimitMiB = 300;
    /// <summary>
    /// 256 MiB, so holding the four parallel downloads in memory would take 1 GiB, well past the
    /// limit.
    /// </summary>
    private const long FileSize = 256L << 20;
    /// <summary>
    /// 2.25 GiB is 2415919104 bytes, more than a 32-bit signed integer can hold, so a length or
    /// offset kept in an int would fail here.
    /// </summary>
    private const long SparseSize = (2L << 30) + (256L << 20);

    private readonly string _root = Directory.CreateTempSubdirectory("cdn-memory-").FullName;
    /// <summary>
    /// Replaces the default limit of 100 seconds, which slow transfers of this size could exceed.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromMinutes(5) };

    public void Dispose()
    {
        _http.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task HeadAndGetOnLargeFilesStayUnder300MiB()
    {
        string version = Path.Combine(_root, "1.0.0");
        Directory.CreateDirectory(version);
        byte[] digest = WriteRandomFile(Path.Combine(version, "large"), FileSize);
        byte[] tail = RandomNumberGenerator.GetBytes(4096);
        using (var sparse = new FileStream(Path.Combine(version, "sparse"), FileMode.CreateNew))
        {
            // Extending the length leaves a gap that reads as zeros without writing them. The 4096
            // random bytes then follow, so the file ends at exactly SparseSize.
            sparse.SetLength(SparseSize - tail.Length);
            sparse.Seek(0, SeekOrigin.End);
            sparse.Write(tail);
        }

        using Process server = CdnCommand.Start("--root", _root);
        var report = new List<string>();
        try
        {
            var address = new Uri((await server.StandardOutput.ReadLineAsync())!);
            var large = new Uri(address, "1.0.0/large");
            var sparseFile = new Uri(address, "1.0.0/sparse");
            // A baseline for the report only; the limit is not checked against it.
            report.Add($"started: {CdnCommand.PeakResidentMiB(server)} MiB");

            long[] heads = await Task.WhenAll(Enumerable.Range(0, 32).Select(async _ =>
            {
                using HttpResponseMessage head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, large));
                // -1 stands for a missing length and can never equal the file size, so the check
                // below fails on it.
                return head.Content.Headers.ContentLength ?? -1;
            }));
            Assert.All(heads, length => Assert.Equal(FileSize, length));
            long afterHeads = CdnCommand.PeakResidentMiB(server);
            report.Add($"32 HEAD requests on a 256 MiB file: {afterHeads} MiB");

            // No length is passed, because the digest comparison already proves that the whole
            // file arrived.
            byte[][] digests = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => DigestOfAsync(large, null)));
            Assert.All(digests, d => Assert.Equal(digest, d));
            long afterGets = CdnCommand.PeakResidentMiB(server);
            report.Add($"4 parallel GETs of a 256 MiB file: {afterGets} MiB");

            // The range starts 4096 bytes before the end, at offset 2415915008, beyond the 32-bit
            // signed range. Only the random tail may come back.
            using (var range = new HttpRequestMessage(HttpMethod.Get, sparseFile) { Headers = { Range = new RangeHeaderValue(SparseSize - tail.Length, null) } })
            using (HttpResponseMessage partial = await _http.SendAsync(range))
            {
                Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
                Assert.Equal(tail, await partial.Content.ReadAsByteArrayAsync());
            }
            byte[] whole = await DigestOfAsync(sparseFile, SparseSize);
            Assert.Equal(SparseDigest(SparseSize - tail.Length, tail), whole);
            long afterSparse = CdnCommand.PeakResidentMiB(server);
            report.Add($"GET of a 2.25 GiB sparse file and a range at its end: {afterSparse} MiB");

            // The report is written before the limit is checked, so the figures remain available
            // when the check fails.
            File.WriteAllLines(RepoPaths.Report("cdn-memory.txt"), ["peak resident memory of cdnserver (VmHWM, cumulative)", .. report]);
            Assert.All(new[] { afterHeads, afterGets, afterSparse }, peak => Assert.InRange(peak, 0, LimitMiB));
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    private static byte[] WriteRandomFile(string path, long size)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var file = new FileStream(path, FileMode.CreateNew);
        byte[] block = new byte[1 << 20];
        // Writes whole 1 MiB blocks, so size must be a multiple of that or the file would come out
        // longer. The digest is built from the same blocks, which avoids reading the file again.
        for (long written = 0; written < size; written += block.Length)
        {
            RandomNumberGenerator.Fill(block);
            hash.AppendData(block);
            file.Write(block);
        }
        return hash.GetHashAndReset();
    }

    private static byte[] SparseDigest(long zeros, byte[] tail)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Stays all zero and is hashed repeatedly in place of the gap. For 2415915008 zeros that
        // means 2303 full blocks and a last one of 1044480 bytes, cut short by the Min below.
        byte[] block = new byte[1 << 20];
        for (long left = zeros; left > 0; left -= block.Length)
            hash.AppendData(block, 0, (int)Math.Min(block.Length, left));
        hash.AppendData(tail);
        return hash.GetHashAndReset();
    }

    /// <summary>The SHA-256 of a whole answer, read as a stream; its Content-Length checked when given.</summary>
    private async Task<byte[]> DigestOfAsync(Uri file, long? length)
    {
        using HttpResponseMessage response = await _http.GetAsync(file, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        if (length is not null) Assert.Equal(length, response.Content.Headers.ContentLength);
        // Only the headers have been read so far, so the body passes through the hash in pieces.
        // Buffering it would fail for the sparse file, which is larger than the client's 2 GB
        // buffer limit.
        await using Stream body = await response.Content.ReadAsStreamAsync();
        return await SHA256.HashDataAsync(body);
    }
}
