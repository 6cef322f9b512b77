namespace Furrow.Game;

/// <summary>What a player does in one step of a level guide.</summary>
public enum GuideAction
{
    /// <summary>Drive the current vehicle along the route at the cruise speed.</summary>
    Drive = 0,

    /// <summary>Back the tractor onto the implement (the target) until it is hitched.</summary>
    Hitch = 1,

    /// <summary>Work the field (the target) in passes laid out from its tiles, until the level's field work is done.</summary>
    Work = 2,

    /// <summary>Drive into the parking point (the target), stop, and stay until it is done.</summary>
    Park = 3,

    /// <summary>Wait (pressing the target button, if any) until the vehicle kind named takes over.</summary>
    HandOver = 4,

    /// <summary>Walk the farmer along the route, or to the target.</summary>
    Walk = 5,

    /// <summary>Fly the drone along the route, or to the target, at the height given.</summary>
    Fly = 6,

    /// <summary>Park at the loading point (the target) and stay until it has loaded.</summary>
    Load = 7,

    /// <summary>Drive the load into the collect zone (the target) until it has counted it.</summary>
    Unload = 8,

    /// <summary>Let go of every control for the seconds given.</summary>
    Wait = 9,

    /// <summary>Press the on-screen button (the target); a hold button is held for the seconds given.</summary>
    Press = 10,

    /// <summary>Work the field (the target) lane by lane, each lane entered straight from well outside it and its line held: lanes between trees or walls.</summary>
    Lanes = 30,

    /// <summary>Fly the drone over the field (the target) lane by lane at the height given, or along the route, until the level's field work is done.</summary>
    Sweep = 40,

    /// <summary>Fly the drone to the pad (the target, a parking point), set it down and sit until the pad has counted it.</summary>
    Land = 41,

    /// <summary>Fly the drone along the route, or to the target, holding the height given before moving on: through rings and past beacons.</summary>
    Pass = 42,

    /// <summary>Work the field (the target) in passes (or along the route) until its field-work goal is done; a trolley's heap as the target: drive the route and stand until it is filled.</summary>
    FieldGoal = 20,

    /// <summary>Drive through every thing still to collect below the target, the nearest (ahead) first.</summary>
    Collect = 21,

    /// <summary>Pull the harvester up beside the trolley (the target) along the route and stand until its tank has poured out.</summary>
    PourCrop = 50,

    /// <summary>Drive the loaded trolley into the collect point (the target), stand, and wait until its bed has tipped out.</summary>
    Tip = 51,

    /// <summary>Back the trolley along the route (points for the trolley) at the speed given; into the dock (the target), when named, until it counts.</summary>
    Reverse = 52,

    /// <summary>Work one field (the target) in passes until its own tiles are done, whether or not the level's work is.</summary>
    WorkPart = 53,
}
