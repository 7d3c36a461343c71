namespace Shiftbot.Game.Audio;

/// <summary>Every sound the game makes. <see cref="SoundSynth"/> synthesises each one.</summary>
public enum SoundId
{
    // Music loops.
    MainMenuMusic,
    SelectionMusic,
    GameplayMusic,

    // Menus and dialogues.
    ButtonClick,
    Scroll,
    DialogueBox,
    Coin,
    ClaimReward,
    Stamp,
    LevelComplete,
    LevelFail,

    // Weapons.
    MiniGunFire,
    RocketFire,
    Blast,
    EnemyFire,

    // The robot.
    RobotTransform,
    RobotStep,
    Metal,
    RobotDeath,
    RobotOff,
    Spark,
    WarningBeep,

    // Vehicles.
    CarEngine,
    BikeEngine,
    JetEngine,
    IgnitionFailure,
    CarCrash,
    Horn,
    Boost,
    FlyTakeOff,

    // People and pick-ups.
    Ouch,
    EnemyDie,
    PickUp,
    Checkpoint,
}
