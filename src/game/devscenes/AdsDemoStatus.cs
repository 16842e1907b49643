/*
 * Polls the mediation SDK every frame and turns its two ready flags into one of four fixed texts.
 */
using Zolta.AdsSdk;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The test bench's status line: what the SDK has ready, rewritten only when that changes.</summary>
public sealed class AdsDemoStatus : Component
{
    public Label label;
    /// <summary>
    /// No real state is -1, so the first update with a live label writes its text.
    /// </summary>
    int _shown = -1;

    static readonly string[] Texts =
    {
        "interstitial: loading or none   |   rewarded video: fetching",
        "interstitial: READY   |   rewarded video: fetching",
        "interstitial: loading or none   |   rewarded video: READY",
        "interstitial: READY   |   rewarded video: READY",
    };

    public override void Update()
    {
        if (!label.IsAlive()) return;
        // Bit 0 is the interstitial, bit 1 the rewarded video; rewarded alone gives 2, the third
        // text.
        int state = (Mediation.IsInterstitialReady() ? 1 : 0) | (Mediation.IsRewardedVideoAvailable() ? 2 : 0);
        if (state == _shown) return;
        _shown = state;
        label.Text = Texts[state];
    }
}
