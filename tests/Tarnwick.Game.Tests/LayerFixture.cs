namespace Tarnwick.Game.Tests.LayerFixture.High
{
    /// <summary>The upper layer of the layer checker's own test.</summary>
    public sealed class Target
    {
    }
}

namespace Tarnwick.Game.Tests.LayerFixture.Low
{
    /// <summary>Reaches the upper layer in each way the checker must see; nothing else refers to it.</summary>
    internal sealed class Uses
    {
        private LayerFixture.High.Target? heldTarget;

        public object MakesTarget() => new LayerFixture.High.Target();

        public int ListsTargets() => new List<LayerFixture.High.Target>().Count;

        public Func<object> CapturesTarget() => () => new LayerFixture.High.Target();

        public object? Held => heldTarget;

        public void Hold(object value) => heldTarget = value as LayerFixture.High.Target;
    }
}
