/*
 * Carries one coloured world-space segment from DebugDraw's Line calls to its Lines list.
 */
using System.Numerics;
using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Rendering;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
