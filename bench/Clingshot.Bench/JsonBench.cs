using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Clingshot.Client.Json;

namespace Clingshot.Bench;

/// <summary>
/// Parsing and writing a ~100 KB configuration-like document with the game's JSON model, beside System.Text.Json's
/// own JsonDocument on the same text. Throughput is <see cref="Bytes"/> over the mean time.
/// </summary>
[MemoryDiagnoser]
public class JsonBench
{
    private string _text = "";
    private JToken _model = new JArray();
    private JsonDocument _document = null!;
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

    [Benchmark]
    public JToken? Parse_JToken() => JToken.Parse(_text);

    [Benchmark(Baseline = true)]
    public int Parse_JsonDocument()
    {
        using var doc = JsonDocument.Parse(_text);
        return doc.RootElement.GetArrayLength();
    }

    [Benchmark]
    public string Write_JToken() => _model.ToString()!;

    [Benchmark]
    public int Write_JsonDocument()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer)) _document.WriteTo(writer);
        return _buffer.WrittenCount;
    }

    /// <summary>An array of configuration-shaped records: switches, numbers, texts (some Chinese), nested lists.</summary>
    internal static string MakeDocument(int targetBytes)
    {
        var rng = new Random(20261223);
        var sb = new StringBuilder("[");
        for (int i = 0; Encoding.UTF8.GetByteCount(sb.ToString()) < targetBytes; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture,
                $$"""{"id":{{i}},"name":"Role_{{i % 61 + 1}}","title":"第{{i}}关 关卡","enabled":{{(i % 3 == 0 ? "true" : "false")}},""");
            sb.Append(CultureInfo.InvariantCulture,
                $$"""  "inter_cd_time":{{rng.Next(10, 600)}}.5,"ShiyongP":0.{{rng.Next(1, 99)}},"big":{{9_000_000_000L + i}},""");
            sb.Append(CultureInfo.InvariantCulture,
                $$""" "url":"https://example.test/api/v1/item?id={{i}}&lang=zh","AdHideTime":[[8,12],[20,23]],"tags":["a","b\n","c\"q"],"extra":null}""");
        }
        return sb.Append(']').ToString();
    }
}
