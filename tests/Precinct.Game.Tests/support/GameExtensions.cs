using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Tests.Support;

internal static class GameExtensions
{
    /// <summary>The station's scene objects as the police controller wires them.</summary>
    public static (global::Precinct.Game.Station.StationView stationView, int floors) Scene(this GameController g) =>
        (((PoliceGameController)g).stationView, ((PoliceGameController)g).stationView.Floors);
}
