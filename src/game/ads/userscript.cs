#pragma warning disable CS8981 // the component keeps its given lower-case name
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The consent gate of the first scene: sends a player who has not answered to "UserContest".</summary>
public sealed class userscript : Component
{
    public override void Start()
    {
        if (Prefs.GetInt(PrefKeys.UserContest) != 2) Scenes.Load("UserContest");
    }
}
