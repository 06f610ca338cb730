/*
 * Measures checksum and envelope speed and adds a bytes-per-second column to the result tables.
 * Both benchmark classes fill their buffers in a setup step that runs before timing, so the
 * measured methods only read prepared data. They share a config whose column finds the payload
 * length by looking up the parameter named "Size", so a benchmark class using that config needs an
 * int parameter of that name to get a figure.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Zorvane;

namespace Bench;

/// <summary>Checksum speed over the sizes the game meets: short texts, typical downloads and a large file.</summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class Crc32Benchmarks
{
    private readonly Crc32 m_Crc = new();
    private byte[] m_Data = [];

    [Params(256, 4096, 1 << 20)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Data = new byte[Size];
        // The fixed seed gives both checksum methods the same bytes for a given size, so their
        // times compare like with like.
        new Random(7).NextBytes(m_Data);
    }

    [Benchmark(Description = "CRC-32")]
    public uint Checksum() => m_Crc.ComputeChecksum(m_Data);

    [Benchmark(Baseline = true, Description = "System.IO.Hashing CRC-32")]
    public uint Library() => System.IO.Hashing.Crc32.HashToUInt32(m_Data);
}

/// <summary>Sealing and opening an envelope of a few kilobytes, as one save file or cached item.</summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class EnvelopeBenchmarks
{
    private readonly byte[] m_Key = new byte[32];
    private readonly byte[] m_Plain = new byte[4096];
    private byte[] m_Payload = [];

    [Params(4096)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        new Random(11).NextBytes(m_Key);
        m_Payload = new byte[Size];
        new Random(13).NextBytes(m_Payload);
    }

    [Benchmark(Description = "envelope encrypt + decrypt")]
    public int RoundTrip()
    {
        var file = new MemoryStream();
        // The writer is disposed before the bytes are taken, so whatever it writes on closing is
        // in the envelope. MemoryStream.ToArray still works if that disposal closes the stream.
        using (var writer = StreamEncryption.CreateEncryptionStream(m_Key, file)) writer.Write(m_Payload);
        using var reader = StreamEncryption.CreateDecryptionStream(m_Key, new MemoryStream(file.ToArray()));
        // A read may return fewer bytes than asked for, so the loop runs until zero. Returning the
        // total keeps the decryption's result in use.
        int total = 0, read;
        while ((read = reader.Read(m_Plain, 0, m_Plain.Length)) > 0) total += read;
        return total;
    }
}

/// <summary>Adds a column with the bytes processed per second, from the benchmark's Size parameter and its mean time.</summary>
public sealed class ThroughputConfig : ManualConfig
{
    public ThroughputConfig() => AddColumn(new ThroughputColumn());

    private sealed class ThroughputColumn : IColumn
    {
        public string Id => nameof(ThroughputColumn);
        public string ColumnName => "Throughput";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Payload bytes processed per second (MB/s, 10^6 bytes)";

        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            var size = benchmarkCase.Parameters["Size"];
            // A dash stands for a case without results, without an int Size, or with a mean that
            // cannot be divided by.
            if (statistics is null || size is not int bytes || statistics.Mean <= 0) return "-";
            // The mean is in nanoseconds: 4096 bytes in 2,000 ns is 2.048e9 bytes per second,
            // shown as "2,048.0 MB/s". A round trip counts its payload once, though it is both
            // encrypted and decrypted.
            double perSecond = bytes / (statistics.Mean * 1e-9);
            return (perSecond / 1e6).ToString("N1", CultureInfo.InvariantCulture) + " MB/s";
        }
    }
}
