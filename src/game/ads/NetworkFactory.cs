using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Maps a network to its adapter. Only two are wired; every other network gets the SDK's.</summary>
public static class NetworkFactory
{
    public static IAds Network(NetworkType type, SceneObject caller) =>
        type == NetworkType.CustomeAds ? N_CustomAds.Instance() : N_IronSorce.Instance();

    public static IAds Network_Rewards(NetworkType type, SceneObject caller) => R_IronSource.Instance();
}
