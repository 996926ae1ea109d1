using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>A position and a heading (degrees; 0 faces +Z, 90 faces +X).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => MathUtil.YawDegrees(Yaw);

    public Vector3 Forward => new(MathF.Sin(Yaw * MathUtil.Deg2Rad), 0, MathF.Cos(Yaw * MathUtil.Deg2Rad));
}
