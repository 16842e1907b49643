namespace Zolta.AdsSdk;

/// <summary>Our own ads: what the simulated networks fill with. Each card's picture is drawn in code.</summary>
public static class HouseAds
{
    public readonly record struct Card(string Title, string Tagline, uint TopColor, uint BottomColor);

    public static readonly Card[] Cards =
    {
        new("Night Raid", "Twenty levels of stealth and steel. Coming soon.", 0x1B2A49FF, 0x0B0F1AFF),
        new("Desert Sniper", "One bullet. One chance. Hold your breath.", 0xC98B3AFF, 0x5A3414FF),
        new("Jungle Squad", "Lead your squad through the green hell.", 0x2F6B3AFF, 0x0E2414FF),
    };
}
