using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// A card that pops up by itself ignores taps for a moment after it appears: a tap meant for the screen
/// it just covered presses none of its buttons (the shade behind it still takes the tap).
/// </summary>
public sealed class ClickGrace : Component
{
    public const float DefaultSeconds = 0.4f;

    public float seconds = DefaultSeconds;
    public CanvasGroup group;
    float _since;

    public override void OnEnable()
    {
        group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _since = Time.RealTimeSinceStartup;
    }

    public override void Update()
    {
        if (!group.Interactable && Time.RealTimeSinceStartup - _since >= seconds) group.Interactable = true;
    }
}
