// Two namespaces that use each other, one through a field and one only inside a method body, so the
// cycle check is seen to find both kinds of use.
namespace Gloop.Tests.Architecture.CycleFixture.Hens
{
    public sealed class Hen
    {
        public Eggs.Egg Lay() => new();
    }
}

namespace Gloop.Tests.Architecture.CycleFixture.Eggs
{
    public sealed class Egg
    {
        public override string ToString() => new Hens.Hen().GetType().Name;
    }
}
