using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The menu's audio shortcut shows a muted speaker while both sound and music are off.</summary>
public sealed class AudioStateIcon : Component
{
    public UIImage icon;
    Sprite _on, _off;
    int _shown = -1;

    public override void Start()
    {
        _on = Sprite.Named("icon_sound");
        _off = Sprite.Named("icon_sound_off");
    }

    public override void Update()
    {
        if (!icon.IsAlive()) return;
        int state = Constant.IsSoundOn() || Constant.IsMusicOn() ? 1 : 0;
        if (state == _shown) return;
        _shown = state;
        icon.Sprite = state == 1 ? _on : _off;
    }
}
