namespace RozOvudu.Foundation;

/// <summary>Quality setting; a lower value is a better quality (High allows everything).</summary>
public enum GraphicsQuality
{
    High = 0,
    Medium = 1,
    Low = 2,
}

public enum SpeedUnit
{
    Kmh = 0,
    Mph = 1,
}

/// <summary>Where the rewarded video now showing was asked for.</summary>
public enum VideoAdLocation
{
    Menu = 0,
    FreeCash = 1,
    Continue = 2,
    DoubleReward = 3,
    RentBike = 4,
    SkipMission = 5,
}

public enum GameMode
{
    Career = 0,
    Endless = 1,
    TimeTrial = 2,
    Relax = 3,
}

public enum DifficultyMode
{
    OneWay = 0,
    TwoWay = 1,
}

public enum Location
{
    Highway = 0,
    Desert = 1,
    City = 2,
    Winter = 3,
}

public enum TimeOfDay
{
    Noon = 0,
    Evening = 1,
    Night = 2,
}

public enum GameState
{
    Running = 0,
    Finished = 1,
}

public enum MotorState
{
    Blinking = 0,
    Going = 1,
}

/// <summary>Vehicle kinds whose horns the traffic sounds.</summary>
public enum HornType
{
    Car = 0,
    Bus = 1,
    Truck = 2,
}
