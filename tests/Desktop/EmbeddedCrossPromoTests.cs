/*
 * Checks the built-in cross-promo service over real loopback HTTP, and the two settings that keep
 * it from starting. The first test goes through the service's life in order: bind, an early
 * request, launch, reading the catalogue and its icons, dispose, and then the end of the child
 * process. The second changes process-wide settings and puts them back afterwards.
 */
using System.Net;
using System.Text.Json;
using Zolta.Desktop;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Desktop;

public class EmbeddedCrossPromoTests
{
    [Fact]
    public async Task The_built_in_service_has_its_address_before_it_starts_and_answers_from_the_bundled_catalogue()
    {
        var service = EmbeddedCrossPromo.Bind(GameContent.Path(EmbeddedCrossPromo.SeedFolder));
        Assert.NotNull(service);
        // Stays 0 outside Linux, which skips the child checks after disposal.
        int child = 0;
        var uri = new Uri(service.BaseUrl);
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(uri.Host)) && uri.Port > 0);
        try
        {
            // The timeout turns a service that never answers into a failure instead of a hang.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            // Asked before the server runs: the request waits on the bound port and is answered once it does.
            var early = http.GetStringAsync(service.BaseUrl + "/inapp/" + App.PackageIdentifier);
            // Gives the request time to reach the bound port, so that it really does arrive before
            // the launch.
            await Task.Delay(200);
            service.Launch();
            await service.Started;
            // On Linux the web stack runs in a process of its own, holding the port the game bound.
            if (OperatingSystem.IsLinux())
            {
                Assert.NotNull(service.Child);
                Assert.False(service.Child.HasExited);
                child = service.Child.Id;
            }

            var apps = JsonDocument.Parse(await early).RootElement;
            Assert.True(apps.GetArrayLength() >= 3);
            foreach (var a in apps.EnumerateArray())
            {
                Assert.StartsWith("com.zolta.", a.GetProperty("Package").GetString());
                var icon = await http.GetAsync(a.GetProperty("icon").GetString());
                Assert.Equal(HttpStatusCode.OK, icon.StatusCode);
                // Decoding the bytes proves that the address serves a picture; the status code
                // alone would accept any content.
                Assert.NotNull(ImageDecoder.Decode(await icon.Content.ReadAsByteArrayAsync()));
            }
            var featured = JsonDocument.Parse(await http.GetStringAsync(service.BaseUrl + "/scrapee/" + App.PackageIdentifier)).RootElement;
            Assert.False(string.IsNullOrEmpty(featured.GetProperty("name").GetString()));
        }
        finally { await service.DisposeAsync(); }
        if (child != 0)
        {
            // It stopped by itself once its input closed (as it does when the game is killed), not by being killed.
            Assert.Equal(0, service.ChildExitCode);
            // GetProcessById throws ArgumentException when no process with that id is running,
            // which shows that the child is gone.
            Assert.Throws<ArgumentException>(() => System.Diagnostics.Process.GetProcessById(child));
        }
    }

    /// <summary>
    /// A null variable is removed from the environment, so in the first row the flag alone must
    /// keep the service off. The second row has no arguments, so the configured address alone must
    /// do it, and it has to survive unchanged.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-crosspromo" }, null, "")]
    [InlineData(new string[0], "http://127.0.0.1:5999/", "http://127.0.0.1:5999/")]
    public void The_command_line_or_the_environment_keeps_the_built_in_service_off(string[] args, string variable, string api)
    {
        // Both values are shared by the whole process, so they are saved here and restored in the
        // finally block even when an assertion fails.
        string oldApi = crosspromoHelper.Api, oldVar = Environment.GetEnvironmentVariable(crosspromoHelper.ApiVariable);
        try
        {
            Environment.SetEnvironmentVariable(crosspromoHelper.ApiVariable, variable);
            if (variable != null) crosspromoHelper.Api = variable; // as read at start-up
            Assert.Null(EmbeddedCrossPromo.ForGame(HostOptions.Parse(args, out _)));
            Assert.Equal(api, crosspromoHelper.Api);
        }
        finally
        {
            Environment.SetEnvironmentVariable(crosspromoHelper.ApiVariable, oldVar);
            crosspromoHelper.Api = oldApi;
        }
    }
}
