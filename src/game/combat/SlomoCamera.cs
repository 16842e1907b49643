using Zolta.Engine;

namespace Zolta.Game;

/// <summary>On the bullet camera: an animation event switches the flight to a second time scale.</summary>
public class SlomoCamera : Component
{
    public RealisticBulletEffect effect;
    public float timeScaleOfspeedy = 0.3f;

    public void GoSpeedy()
    {
        if (!effect.IsAlive()) return;
        effect.timeScale = timeScaleOfspeedy;
        effect.canSpeedUp = true;
    }
}
