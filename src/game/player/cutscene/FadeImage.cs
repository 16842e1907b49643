/*
 * Update moves the image's alpha towards 1 or 0 by reading the animator's "fade" flag directly,
 * not the state that CreateController's transitions lead to.
 */
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A full-screen black image that fades in while its animator's "fade" is set and out when it clears.</summary>
public sealed class FadeImage : Component
{
    public UIImage image;
    /// <summary>
    /// Alpha change per second: at 2.5 a full fade takes 1 / 2.5 = 0.4 seconds.
    /// </summary>
    public float speed = 2.5f;
    Animator _animator;

    public override void Start() => _animator = GetComponent<Animator>();

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Fade");
        c.AddParameter("fade", AnimatorParameterType.Bool, false);
        c.AddState("Clear");
        c.AddState("Black");
        c.AddTransition("Clear", "Black", 0f).When("fade", AnimatorConditionMode.If);
        c.AddTransition("Black", "Clear", 0f).When("fade", AnimatorConditionMode.IfNot);
        return c;
    }

    public override void Update()
    {
        if (image == null || !_animator.IsAlive()) return;
        float target = _animator.GetBool("fade") ? 1f : 0f;
        var c = image.Color;
        c.A = MathX.MoveTowards(c.A, target, speed * Time.DeltaTime);
        image.Color = c;
        // Once nearly transparent, the image stops being a raycast target, so it no longer catches
        // input meant for what lies beneath.
        image.RaycastTarget = c.A > 0.01f;
    }
}
