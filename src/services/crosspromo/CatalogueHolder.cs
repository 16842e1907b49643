using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zolta.CrossPromo;

/// <summary>The snapshot requests read, swapped whole when the catalogue version moves on.</summary>
public sealed class CatalogueHolder(CatalogueStore store, ILogger<CatalogueHolder> log)
{
    volatile CatalogueSnapshot _current = CatalogueSnapshot.Empty;

    public CatalogueSnapshot Current => _current;
    public CatalogueStore Store => store;

    /// <summary>Reads the catalogue again if its version changed (or always, when forced).</summary>
    public bool Refresh(bool force = false)
    {
        if (!force && store.Version() == _current.Version && _current != CatalogueSnapshot.Empty) return false;
        var snapshot = new CatalogueSnapshot(store.Load());
        _current = snapshot;
        log.LogInformation("Catalogue version {Version} loaded: {Apps} apps", snapshot.Version, snapshot.AppCount);
        return true;
    }
}

/// <summary>Polls the catalogue version, so a change made with the admin command reaches every instance.</summary>
public sealed class CatalogueRefresher(CatalogueHolder holder, PromoSettings settings, ILogger<CatalogueRefresher> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(settings.RefreshSeconds));
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
        {
            try { holder.Refresh(); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The last good snapshot keeps serving while the database is away.
                log.LogWarning("Catalogue refresh failed: {Error}", e.Message);
            }
        }
    }
}
