namespace Krellbrook.Content.Cars;

/// <summary>The body shapes the cars are built in.</summary>
public enum CarStyle
{
    /// <summary>A short open jeep with a roll bar.</summary>
    Jeep,

    /// <summary>A cab with a load bed behind it.</summary>
    Pickup,

    /// <summary>An open frame of tubes over a low floor.</summary>
    Buggy,

    /// <summary>A tall closed body over its whole length.</summary>
    Wagon,

    /// <summary>A raised body on oversized wheels.</summary>
    Monster,
}
