namespace Zolta.Engine;

/// <summary>Clips the children's drawing and touches to this element's rect (scroll areas, bars).</summary>
public sealed class UIMask : Component { }
