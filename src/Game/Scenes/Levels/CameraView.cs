using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>A fixed camera's place: where it stands and what it looks at.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 LookAt)
{
    public Quaternion Rotation => MathUtil.LookRotation(LookAt - Position, Vector3.UnitY);
}
