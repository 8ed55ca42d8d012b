using Twofold.Server.Storage;

namespace Twofold.Server.Analytics;

/// <summary>The analytics side of the service: the events route, its store and the dashboard.</summary>
public static class AnalyticsSetup
{
    public static void AddServices(IServiceCollection _services)
    {
        _services.AddSingleton<IEventStore>(_sp => new SqlEventStore(_sp.GetRequiredService<SqlDialect>()));
        _services.AddSingleton<DashboardEndpoints>();
        _services.AddHostedService<EventStoreMigrator>();
    }

    public static void Map(IEndpointRouteBuilder _app)
    {
        EventEndpoints.Map(_app);
        DashboardEndpoints.Map(_app);
    }
}

/// <summary>Makes the events table before the first request.</summary>
public sealed class EventStoreMigrator(IEventStore _store) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => _store.MigrateAsync(cancellationToken);
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
