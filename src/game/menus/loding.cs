#pragma warning disable CS8981 // the component keeps its given lower-case name
using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// A loading screen: three one-second steps of 17% on the bar, then the asynchronous load of build
/// index 2 drawn on the second half of the bar.
/// </summary>
public class loding : Component
{
    public UIImage slider;
    public Label progressText;

    SceneLoadOperation _load;

    protected virtual int NextBuildIndex => 2;

    /// <summary>The scene load once the steps are over; null before.</summary>
    public SceneLoadOperation LoadOperation => _load;

    public override void Start()
    {
        if (progressText != null) progressText.Text = Percent(0f);
        Monotization.LoadAds();
        StartSequence(Steps());
    }

    /// <summary>The label's text for a fill amount: rounded to the nearest percent (halves to even).</summary>
    public static string Percent(float fill) => Math.Round(fill * 100f, MidpointRounding.ToEven) + "%";

    IEnumerator Steps()
    {
        int count = 0;
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (slider != null)
            {
                slider.FillAmount += 0.17f;
                if (progressText != null) progressText.Text = Percent(slider.FillAmount);
            }
            count++;
            if (count >= 3) break;
        }
        StartSequence(Loading());
    }

    protected virtual void BeforeLoad() { }

    IEnumerator Loading()
    {
        BeforeLoad();
        _load = Scenes.LoadAsync(NextBuildIndex);
        while (!_load.IsDone)
        {
            float fill = 0.5f + _load.Progress * 0.5f;
            if (slider != null) slider.FillAmount = fill;
            if (progressText != null) progressText.Text = Percent(fill);
            yield return null;
        }
    }
}
