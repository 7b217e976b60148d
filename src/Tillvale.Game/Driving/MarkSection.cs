using System.Numerics;

namespace Tillvale.Game.Driving;

/// <summary>One section of a mark strip: its centre, edges, ground normal and opacity, and the section before it.</summary>
public sealed class MarkSection
{
    public Vector3 Pos;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Vector3 Posl;
    public Vector3 Posr;
    public byte Intensity;
    public int LastIndex;
}
