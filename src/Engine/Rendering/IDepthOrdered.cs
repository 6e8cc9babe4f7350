namespace Pravok.Engine.Rendering;

/// <summary>A draw item that blends over what is behind it, so it is drawn after everything farther away.</summary>
internal interface IDepthOrdered
{
    /// <summary>Distance in front of the camera along its view direction.</summary>
    float Depth { get; }

    /// <summary>Position in creation order, which breaks ties between equal depths.</summary>
    int Sequence { get; }
}
