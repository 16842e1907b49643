#pragma warning disable CS8981 // the record keeps the web service's lower-case name
namespace Zolta.Game;

// Records filled from the cross-promotion web service; member names are the JSON names.

/// <summary>One promoted app of the list.</summary>
public sealed class inappmodel
{
    public string Package = "";
    public string HeaderImage = "";
    public string icon = "";
}

/// <summary>Wrapper the bare list is parsed into.</summary>
public sealed class Rootobj
{
    public inappmodel[] apps;
}

/// <summary>The featured app of the splash card.</summary>
public sealed class AdModel
{
    public string pakagenname = "";
    public string header = "";
    public string icon = "";
    public string name = "";
    public int bit;
}

/// <summary>An icon record the service once had; nothing reads it.</summary>
public sealed class AdMode_Icon
{
    public string pakagenname = "";
    public string url = "";
    public string iconurl = "";
}
