using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Physics;

/// <summary>The physics step the frame loop runs once per fixed step.</summary>
[ResetOnAppStart]
internal static class PhysicsWorld
{
    internal static void Step(float dt) { }

    internal static void ResetStatics() { }
}
