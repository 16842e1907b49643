using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zolta.CrossPromo;

/// <summary>
/// Stops the service once its standard input reaches its end: the program that started it holds the other end
/// of that pipe, and the system closes it however that program ends.
/// </summary>
public sealed class InputWatch(IHostApplicationLifetime lifetime, ILogger<InputWatch> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        // The read blocks, so it gets a thread of its own; a stop for another reason does not wait for it.
        var ended = Task.Factory.StartNew(ReadToEnd, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var stopped = Task.Delay(Timeout.Infinite, stop);
        if (await Task.WhenAny(ended, stopped).ConfigureAwait(false) == ended) lifetime.StopApplication();
    }

    void ReadToEnd()
    {
        var buffer = new byte[256];
        try
        {
            using var input = Console.OpenStandardInput();
            while (input.Read(buffer, 0, buffer.Length) > 0) { }
        }
        catch (IOException e) { log.LogWarning("Standard input failed ({Error}); stopping", e.Message); }
    }
}
