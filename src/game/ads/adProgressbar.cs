using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A three-step countdown bar: a third of the bar per <see cref="waitTime"/> seconds, labelled 3, 2, 1.</summary>
public sealed class adProgressbar : Component
{
    public UIImage progressBar;
    public float waitTime = 1f;
    public Label progressText;

    // Float sums of frame times land a hair under the exact thirds; the tolerance keeps "1" at 3 × waitTime.
    const float Tolerance = 1e-4f;

    public override void Update()
    {
        if (!progressBar.IsAlive()) return;
        progressBar.FillAmount += 0.33f / waitTime * Time.DeltaTime;
        float fill = progressBar.FillAmount + Tolerance;
        string label = null;
        if (fill >= 0.33f) label = "3";
        if (fill >= 0.66f) label = "2";
        if (fill >= 0.99f) label = "1";
        if (label != null && progressText.IsAlive() && progressText.Text != label) progressText.Text = label;
    }
}
