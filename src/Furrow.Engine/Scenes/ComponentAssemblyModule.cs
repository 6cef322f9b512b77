using System.Reflection;

namespace Furrow.Engine;

/// <summary>Lets scene files name the component types of one more assembly (a test's or a bench's own).</summary>
public sealed class ComponentAssemblyModule(Assembly assembly) : EngineModule
{
    public override string Name => "components:" + assembly.GetName().Name;

    protected internal override void Install(GameEngine engine) => ComponentTypes.Register(assembly);
}
