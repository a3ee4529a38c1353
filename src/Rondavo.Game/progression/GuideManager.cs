using Rondavo.Lot;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>The first-run tutorial. It keeps the places created while it runs: its gift box goes onto the
/// fourth of them.</summary>
public sealed partial class GuideManager : Behaviour
{
    public readonly List<ParkingPlace> parkPlace = [];
}
