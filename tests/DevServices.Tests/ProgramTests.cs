/*
 * Checks the development server at three levels. Option parsing is called directly, and bad input
 * must surface as a DevOptionsException whose message names what was wrong. The built program is
 * then started as a child process, and its port and secret are read from its standard output
 * before HTTP calls are made with them. Finally, two servers are started inside the test process
 * on one data folder to check that they share its database. Tests that touch the disk use a
 * temporary path of their own and share no state.
 */
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Clingshot.Tools.DevServices.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// Expected messages are prefixes, so the parser may add detail after them. The port rows sit
    /// on both sides of the range 0 to 65535, and "-1" must be read as the value of --port, not as
    /// another option. An address with a valid scheme is still refused when it carries a query.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "70000" }, "--port \"70000\": expected a whole number from 0 to 65535")]
    [InlineData(new[] { "--port", "-1" }, "--port \"-1\": expected a whole number from 0 to 65535")]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--hb-time", "soon" }, "--hb-time \"soon\": expected a whole number from 0 to 86400")]
    [InlineData(new[] { "--max-body", "10" }, "--max-body \"10\": expected a whole number from 1024 to 2147483647")]
    [InlineData(new[] { "--server-config", "/no/such/file.json" }, "--server-config \"/no/such/file.json\": cannot be read")]
    [InlineData(new[] { "--verbose" }, "unknown option \"--verbose\"")]
    [InlineData(new[] { "--public-url", "promo.example" }, "--public-url \"promo.example\": expected an http or https address")]
    [InlineData(new[] { "--public-url", "ftp://promo.example" }, "--public-url \"ftp://promo.example\": expected an http or https address")]
    [InlineData(new[] { "--public-url", "http://promo.example/?x=1" }, "--public-url \"http://promo.example/?x=1\": expected an http or https address")]
    public void A_bad_option_fails_naming_the_option_and_its_value(string[] args, string message)
    {
        var e = Assert.Throws<DevOptionsException>(() => DevOptions.Parse(args));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_server_configuration_file_that_is_not_an_object_is_refused()
    {
        var file = Path.GetTempFileName();
        try
        {
            // "[1]" is well-formed JSON, so this reaches the check on the kind of the root value
            // rather than a syntax error.
            File.WriteAllText(file, "[1]");
            Assert.Contains("is not a JSON object", Assert.Throws<DevOptionsException>(() => DevOptions.Parse(["--server-config", file])).Message);
            File.WriteAllText(file, """{"showInterTimes": 2}""");
            Assert.Equal(2, (int)DevOptions.Parse(["--server-config", file]).ServerConfig["showInterTimes"]!);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public async Task The_program_prints_one_listening_line_once_it_answers_and_listens_on_loopback_only()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServices.dll");
        var data = Path.Combine(Path.GetTempPath(), "devservices-tests", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--port", "0", "--data", data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            var read = p.StandardOutput.ReadLineAsync();
            // If the child exits without printing, the read gives null, which becomes "" below and
            // fails the match; the limit covers a child that hangs.
            var line = await read.WaitAsync(TimeSpan.FromSeconds(60));
            var m = Regex.Match(line ?? "", @"^listening on http://127\.0\.0\.1:(\d+)$");
            Assert.True(m.Success, line);
            // The child was given port 0, so the real port is known only from this line.
            int port = int.Parse(m.Groups[1].Value);

            var secretLine = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
            var secret = Regex.Match(secretLine ?? "", @"^dev secret \(for /api/order/confirm\): ([0-9a-f]{32})$");
            Assert.True(secret.Success, secretLine);

            using var http = new HttpClient();
            var r = await http.PostAsync($"http://127.0.0.1:{port}/api/report/alive", new StringContent("""{"P":{"sessionId":"s"}}"""));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            // The printed secret is the one the confirm call takes (no such order, but past the secret's check).
            var confirm = await http.PostAsync($"http://127.0.0.1:{port}/api/order/confirm",
                new StringContent($$$"""{"P":{"orderId":"none","secret":"{{{secret.Groups[1].Value}}}"}}"""));
            // An unknown order is still answered with 200; the failure is told in the body, hence
            // the check on the text.
            Assert.Equal(HttpStatusCode.OK, confirm.StatusCode);
            Assert.Contains("No unpaid order none", await confirm.Content.ReadAsStringAsync());
            Assert.True(File.Exists(Path.Combine(data, DevDb.FileName)));

            // Takes the first IPv4 address of a running non-loopback interface. A machine without
            // one gives null and skips the check.
            var outside = NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Select(a => a.Address).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
            if (outside is not null)
            {
                using var socket = new TcpClient();
                var e = await Assert.ThrowsAnyAsync<SocketException>(() => socket.ConnectAsync(outside, port));
                // A refusal shows that nothing listens on that address; a timeout or an
                // unreachable network would not show it, so other errors fail the test.
                Assert.Equal(SocketError.ConnectionRefused, e.SocketErrorCode);
            }
        }
        finally
        {
            // The child must be gone before its data folder is deleted, since it may hold files
            // open there. A failed deletion is ignored so that it cannot hide the test's own
            // result.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Two_servers_on_one_data_folder_seed_the_catalogue_once_and_port_0_gives_each_its_own_port()
    {
        var data = Path.Combine(Path.GetTempPath(), "devservices-tests", Guid.NewGuid().ToString("N"));
        await using var a = await DevServer.StartAsync(new DevOptions { DataDir = data });
        await using var b = await DevServer.StartAsync(new DevOptions { DataDir = data });
        Assert.NotEqual(a.BaseUrl, b.BaseUrl);
        // Counted after both servers have started: had the second added the products again, there
        // would be more than 3.
        Assert.Equal(3, Orders(a));
        static int Orders(DevServer s) => s.Db.Read(c =>
        {
            using var cmd = DevDb.Command(c, "SELECT COUNT(*) FROM products");
            return Convert.ToInt32(cmd.ExecuteScalar());
        });
    }
}
