using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Clingshot.Tools.DevServices;

/// <summary>A command-line value that cannot be used; the message names the option and the value.</summary>
public sealed class DevOptionsException(string message) : Exception(message);

/// <summary>How DevServices runs: where it listens, where its data lives, and what the platform API hands out.</summary>
public sealed class DevOptions
{
    public const string Usage =
        "usage: DevServices [--port N] [--data DIR] [--hb-time SECONDS] [--server-config FILE] [--max-body BYTES]\n" +
        "                   [--public-url URL]\n" +
        "  --port N              port on 127.0.0.1 (0, the default, picks a free one)\n" +
        "  --data DIR            folder of the SQLite database (default: ./devservices-data)\n" +
        "  --hb-time SECONDS     heartbeat interval sent in report answers (default 60; 0 = none)\n" +
        "  --server-config FILE  JSON object sent as \"config\" in report answers (default {})\n" +
        "  --max-body BYTES      largest request body accepted, before and after inflating (default 1048576)\n" +
        "  --public-url URL      the address handed out in answers (pictures), e.g. behind a proxy\n" +
        "                        (default: the address it listens on)";

    /// <summary>0 lets the system pick a free port.</summary>
    public int Port { get; set; }

    public string DataDir { get; set; } = Path.Combine(Environment.CurrentDirectory, "devservices-data");

    /// <summary>The "hbTime" of every report answer.</summary>
    public int HbTime { get; set; } = 60;

    /// <summary>The "config" of every report answer.</summary>
    public JsonObject ServerConfig { get; set; } = new();

    /// <summary>Bodies larger than this are refused, and so are deflated bodies that inflate past it.</summary>
    public long MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>
    /// The address that answers hand out for later requests (the cross-promotion pictures): never taken from a
    /// request's Host header, which the sender chooses. Null until the server starts, then the listening address
    /// unless set.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>
    /// The secret the order confirm call must carry, as a payment provider's server callback would: the game never
    /// has it, so it cannot mark its own orders paid. New for every run; printed at start.
    /// </summary>
    public string DevSecret { get; set; } = RandomNumberGenerator.GetHexString(32, lowercase: true);

    /// <summary>More log providers (tests read what the services log).</summary>
    public Action<ILoggingBuilder>? Logging { get; set; }

    /// <summary>Switches that make the services misbehave on purpose, for tests of the clients' failure paths.</summary>
    public DevFaults Faults { get; } = new();

    public static DevOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DevOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new DevOptionsException($"{name} needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--port":
                    o.Port = ParseInt(name, Value(), 0, 65535);
                    break;
                case "--data":
                    o.DataDir = Path.GetFullPath(Value());
                    break;
                case "--hb-time":
                    o.HbTime = ParseInt(name, Value(), 0, 86400);
                    break;
                case "--max-body":
                    o.MaxBodyBytes = ParseInt(name, Value(), 1024, int.MaxValue);
                    break;
                case "--public-url":
                    o.PublicUrl = ParseUrl(name, Value());
                    break;
                case "--server-config":
                    o.ServerConfig = ReadConfig(Value());
                    break;
                case "-h" or "--help":
                    throw new DevOptionsException("");
                default:
                    throw new DevOptionsException($"unknown option \"{name}\"");
            }
        }
        return o;
    }

    private static int ParseInt(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new DevOptionsException($"{name} \"{text}\": expected a whole number from {min} to {max}");
        return v;
    }

    private static string ParseUrl(string name, string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new DevOptionsException($"{name} \"{text}\": expected an http or https address without query, e.g. http://192.168.1.5:8080");
        return text.TrimEnd('/');
    }

    private static JsonObject ReadConfig(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DevOptionsException($"--server-config \"{path}\": cannot be read ({e.Message})");
        }
        try
        {
            return JsonNode.Parse(text) as JsonObject
                   ?? throw new DevOptionsException($"--server-config \"{path}\": the file is not a JSON object");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new DevOptionsException($"--server-config \"{path}\": not JSON ({e.Message})");
        }
    }
}

/// <summary>Deliberate faults; all off unless a test turns them on.</summary>
public sealed class DevFaults
{
    /// <summary>When set, "Report.Upload" answers with this service error ("E") and stores nothing.</summary>
    public volatile string? ReportUploadError;

    /// <summary>When set, "Report.Upload" drops the connection unanswered, as a service that is away.</summary>
    public volatile bool DropReportUpload;

    /// <summary>When set, "Report.Upload" answers with exactly this text (status 200) and stores nothing.</summary>
    public volatile string? ReportUploadRawAnswer;

    /// <summary>When set, "Report.Upload" waits on it before storing anything (given up if the client goes away).</summary>
    public volatile TaskCompletionSource? HoldReportUpload;

    /// <summary>Held "Report.Upload" requests given up because their client went away.</summary>
    public int AbandonedHeldUploads;

    /// <summary>When set, "Report.Upload" stores the batch, then waits on it before answering (the answer can be lost).</summary>
    public volatile TaskCompletionSource? HoldReportAnswer;

    /// <summary>When set, "Order.GetPayResult" reads the results, then waits on it before answering (the answer can be lost).</summary>
    public volatile TaskCompletionSource? HoldPayResultAnswer;

    /// <summary>When set, "Order.Ack" waits on it before acknowledging anything (given up if the client goes away).</summary>
    public volatile TaskCompletionSource? HoldOrderAck;

    /// <summary>Held "Order.Ack" requests given up because their client went away.</summary>
    public int AbandonedHeldAcks;
}
