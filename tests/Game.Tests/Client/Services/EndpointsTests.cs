/*
 * Checks the static Endpoints addresses: their https defaults, one dev-services address applied to
 * six of them, and the refusal of unusable input. The addresses are process-wide, so Dispose
 * resets them after each case, and the "Client" collection keeps these tests from running beside
 * others in it.
 */
using Clingshot.Client;

namespace Clingshot.Game.Tests.Client.Services;

[Collection("Client")]
public sealed class EndpointsTests : IDisposable
{
    public void Dispose() => Endpoints.Reset();

    [Fact]
    public void Every_default_is_https()
    {
        Endpoints.Reset();
        Assert.All(new[] { Endpoints.AccountService, Endpoints.AccountPages, Endpoints.PlatformApi, Endpoints.OrderService,
            Endpoints.CrossPromo, Endpoints.FeedbackPage }, u => Assert.StartsWith("https://", u));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData(" https://dev.local/base/ ", "https://dev.local/base")]
    public void The_dev_services_address_points_every_service_there_without_a_trailing_slash(string given, string used)
    {
        // Surrounding spaces go as well as the final slash, while a path such as /base is kept.
        Endpoints.UseDevServices(given);
        Assert.All(new[] { Endpoints.AccountService, Endpoints.AccountPages, Endpoints.PlatformApi, Endpoints.OrderService,
            Endpoints.CrossPromo, Endpoints.FeedbackPage }, u => Assert.Equal(used, u));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:21")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("/relative/path")]
    [InlineData("http://127.0.0.1:5080/?debug=1")]
    [InlineData("")]
    public void Anything_but_an_http_address_is_refused_naming_it_and_changes_nothing(string given)
    {
        // Starting from the defaults lets the last assertion show that the refused call left the
        // platform address alone.
        Endpoints.Reset();
        var e = Assert.Throws<ArgumentException>(() => Endpoints.UseDevServices(given));
        Assert.Contains($"\"{given}\"", e.Message);
        Assert.Equal(Endpoints.DefaultPlatformApi, Endpoints.PlatformApi);
    }
}
