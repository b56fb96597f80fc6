// A small fixture of three layers for the direction checker: High uses Middle and Low (allowed), and Low holds one
// back-arrow to High.

namespace HillRoute.Game.Tests.Architecture.Planted.Low
{
    public class Base
    {
        public High.Top? Back; // the planted back-arrow
    }
}

namespace HillRoute.Game.Tests.Architecture.Planted.Middle
{
    public class Step : Low.Base;
}

namespace HillRoute.Game.Tests.Architecture.Planted.High
{
    public class Top
    {
        public Middle.Step Make() => new();
        public Low.Base Down() => new();
    }
}
