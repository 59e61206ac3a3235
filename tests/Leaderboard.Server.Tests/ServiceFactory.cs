using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>The service's own services and request pipeline on the in-memory test server, on the test's clock.</summary>
public sealed class ServiceFactory(LeaderboardServerOptions options, TimeProvider clock) : WebApplicationFactory<ServiceFactory>
{
    protected override IHostBuilder CreateHostBuilder() => new HostBuilder()
        .ConfigureLogging(logging => LeaderboardServer.ConfigureLogging(logging, options))
        .ConfigureWebHost(web => web
            .ConfigureServices(services =>
            {
                LeaderboardServer.AddServices(services, options);
                services.AddSingleton(clock);
            })
            .Configure(app => LeaderboardServer.UsePipeline(app, options)));

    /// <summary>The service has no files of its own to serve: its content root is where the tests run, not a project folder.</summary>
    protected override void ConfigureWebHost(IWebHostBuilder builder) => builder.UseContentRoot(AppContext.BaseDirectory);
}
