namespace Zolta.Game;

/// <summary>Which share sequence <see cref="AdsManager.Share"/> runs.</summary>
public enum typeOfSharing
{
    Native_Text = 0,
    Native_ScreenShot = 1,
    Facebook_Text = 2,
    Facebook_ScreenShot = 3,
    Facebook_Texture = 4,
    WhatsApp = 5,
    Twitter_text = 6,
    Twitter_ScreenShot = 7,
}
