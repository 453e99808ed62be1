using Seafloor.Engine.Core;

namespace Seafloor.Engine.Core;

/// <summary>State a world makes for itself the first time something asks its registry for it.</summary>
public interface IWorldService<out TSelf> where TSelf : class
{
    static abstract TSelf Create(World world);
}
