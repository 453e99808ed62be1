/*
 * World.RunHook switches on this value to pick the component hook.
 */
namespace Seafloor.Engine.Core;

internal enum PassKind
{
    PhysicsStep,
    Frame,
    AfterFrame,
    FirstFrame,
}
