using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>
/// The machine player wins a few representative levels of the real gameplay scene through the controls a
/// person has: the first level, a sniper level and the last. The bench's `autoplay` plays all twenty.
/// </summary>
public class MachinePlayerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(20)]
    public void The_machine_player_wins_the_level(int level)
    {
        MachineResult last = null;
        for (int attempt = 0; attempt < 3 && last?.Won != true; attempt++)
            last = MachineRun.Play(level - 1, seed: 1000 * level + attempt);
        Assert.True(last.Won, $"level {level} lost: {last.TargetsLeft} targets left after {last.Seconds:F0} s, health {last.HealthLeft:F0}");
        Assert.True(last.HeadShots <= last.Hits && last.Hits <= last.Shots, $"{last.Shots} shots, {last.Hits} hits, {last.HeadShots} head shots");
        Assert.InRange(last.HealthLeft, 1f, 100f);
    }
}
