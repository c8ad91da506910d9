/*
 * Times the JToken model against JsonDocument on one generated array, in a Parse group and a Write
 * group that each have their own baseline. Setup builds the text and parses it into both models
 * before measuring, so the parse methods read only the text and the write methods only the ready
 * models. The throughput column gets its size from a static field that generates the document
 * again, which holds only while MakeDocument returns the same text on every call.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Clingshot.Client.Json;

namespace Clingshot.Bench;

/// <summary>
/// Parsing and writing a ~100 KB configuration-like document with the game's JSON model, beside System.Text.Json's
/// own JsonDocument on the same text. The MB/s column is the document's UTF-8 size over the mean time; each
/// ratio is against JsonDocument doing the same job.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonBench
{
    private string _text = "";
    private JToken _model = new JArray();
    private JsonDocument _document = null!;
    /// <summary>
    /// Kept across invocations and larger at the start than the roughly 100 KB text, so allocating
    /// it is not charged to the write.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(256 * 1024);

    /// <summary>Size of the document as UTF-8.</summary>
    public int Bytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _text = MakeDocument(100 * 1024);
        Bytes = Encoding.UTF8.GetByteCount(_text);
        _model = JToken.Parse(_text)!;
        _document = JsonDocument.Parse(_text);
        Console.WriteLine($"// JsonBench document: {Bytes} bytes of UTF-8, {_text.Length} characters");
    }

    [GlobalCleanup]
    public void Cleanup() => _document.Dispose();

    [Benchmark, BenchmarkCategory("Parse")]
    public JToken? Parse_JToken() => JToken.Parse(_text);

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public int Parse_JsonDocument()
    {
        // Disposing hands the document's pooled memory back, so its cost belongs to the measured
        // parse.
        using var doc = JsonDocument.Parse(_text);
        return doc.RootElement.GetArrayLength();
    }

    [Benchmark, BenchmarkCategory("Write")]
    public string Write_JToken() => _model.ToString()!;

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public int Write_JsonDocument()
    {
        // Keeps the allocated array and rewinds it; otherwise each invocation would append to the
        // last one's output.
        _buffer.ResetWrittenCount();
        // The writer's disposal flushes its pending bytes, so it must end before WrittenCount is
        // read.
        using (var writer = new Utf8JsonWriter(_buffer)) _document.WriteTo(writer);
        return _buffer.WrittenCount;
    }

    /// <summary>An array of configuration-shaped records: switches, numbers, texts (some Chinese), nested lists.</summary>
    internal static string MakeDocument(int targetBytes)
    {
        // The fixed seed keeps the text repeatable, so the column's size matches the text being
        // parsed.
        var rng = new Random(20261223);
        var sb = new StringBuilder("[");
        // Stops after the first record that reaches the target, so the text overshoots by less
        // than one record and the closing bracket.
        for (int i = 0; Encoding.UTF8.GetByteCount(sb.ToString()) < targetBytes; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $$"""{"id":{{i}},"name":"Role_{{i % 61 + 1}}","title":"第{{i}}关 关卡","enabled":{{(i % 3 == 0 ? "true" : "false")}},""");
            // Next excludes its upper bound, so the first number runs from 10.5 to 599.5; "big"
            // exceeds the 32-bit integer range.
            sb.Append(CultureInfo.InvariantCulture,
                $$"""  "inter_cd_time":{{rng.Next(10, 600)}}.5,"ShiyongP":0.{{rng.Next(1, 99)}},"big":{{9_000_000_000L + i}},""");
            // In a raw string the backslashes stay in the JSON text, so both parsers have escapes
            // to decode.
            sb.Append(CultureInfo.InvariantCulture,
                $$""" "url":"https://example.test/api/v1/item?id={{i}}&lang=zh","AdHideTime":[[8,12],[20,23]],"tags":["a","b\n","c\"q"],"extra":null}""");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>UTF-8 size of the benchmark's document, for the throughput column (which runs in the host process).</summary>
    internal static readonly int DocumentBytes = Encoding.UTF8.GetByteCount(MakeDocument(100 * 1024));

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new ThroughputColumn());
    }

    private sealed class ThroughputColumn : IColumn
    {
        public string Id => nameof(ThroughputColumn);
        public string ColumnName => "MB/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Document bytes (UTF-8) per second over the mean time, in millions";

        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var meanNs = summary[benchmarkCase]?.ResultStatistics?.Mean;
            // A missing mean fails the test too and shows "-". For example, 102,400 bytes in
            // 200,000 ns is 0.512 bytes per ns, shown as 512.0.
            return meanNs is > 0
                ? (DocumentBytes / meanNs.Value * 1e9 / 1e6).ToString("F1", CultureInfo.InvariantCulture)
                : "-";
        }
    }
}
