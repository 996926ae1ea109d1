using System.Numerics;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Maps;

/// <summary>A building placed by hand: ground centre, size, yaw (0 = front facing +Z), kind.</summary>
public readonly record struct BuildingPlacement(Vector3 Position, Vector3 Size, float Yaw, BuildingKind Kind, int Colour = 0);
