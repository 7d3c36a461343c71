namespace Shiftbot.Game.Mission;

/// <summary>
/// The robot's health and weapon holder. Takes the hits, reports health as a share of the maximum, and
/// turns the robot's animation events (the pick-up, the landing) into notifications for the mission
/// controller. Lives on the robot beside its <see cref="ThirdPersonController"/>, whose messages
/// ("HasPickedUp", "pickupAnimHandler", "HandleLandingEffect", "SetFlyParticles") land here.
/// </summary>
[ResetOnAppStart]
public class HeroControllerExtension : Behaviour
{
    public delegate void NormalizedHealth(float value);
    public delegate void PickedUpPerson();
    public delegate void SwitchPerson();
    public delegate void LandingEffect();

    /// <summary>Health as <see cref="healthLeft"/> / <see cref="totalHealth"/>, after every change.</summary>
    public static event NormalizedHealth? NormalizedHealthLeft;
    /// <summary>The person is in the robot's arms.</summary>
    public static event PickedUpPerson? HasPickedUpPerson;
    /// <summary>The person moved from one arm to the other; nothing listens to it.</summary>
    public static event SwitchPerson? SwitchPersons;
    /// <summary>The robot touched down after a flight or a long fall.</summary>
    public static event LandingEffect? OnLandingEffect;

    public float healthLeft = 100f;
    public float totalHealth = 100f;
    public GameObject? miniGun, miniGun2;
    public GameObject? rocketLauncher;
    /// <summary>Shown while the robot flies.</summary>
    public GameObject[] flyParticles = Array.Empty<GameObject>();
    /// <summary>Played on every hit taken.</summary>
    public AudioSource? metalSound;

    ThirdPersonController? _controller;

    internal static void ResetStatics()
    {
        NormalizedHealthLeft = null;
        HasPickedUpPerson = null;
        SwitchPersons = null;
        OnLandingEffect = null;
    }

    protected override void Awake() => _controller = GetComponent<ThirdPersonController>();

    /// <summary>Equips the robot: both miniguns and the rocket launcher appear.</summary>
    public void ShowWeaponary()
    {
        miniGun.Show(true);
        miniGun2.Show(true);
        rocketLauncher.Show(true);
    }

    /// <summary>A hit. Once the mission has an outcome the robot takes no more damage and makes no sound.</summary>
    public void ApplyDamage(float damage)
    {
        if (GameConstants.levelComplete || GameConstants.levelFailed) return;
        if (!float.IsFinite(damage)) return;
        healthLeft = MathF.Max(healthLeft - damage, 0f);
        NormalizedHealthLeft?.Invoke(normalizeHealth());
        if (metalSound != null && metalSound.isActiveAndEnabled) metalSound.Play();
    }

    public void AddHealth(float amount)
    {
        if (!float.IsFinite(amount)) return;
        healthLeft = MathF.Min(healthLeft + amount, totalHealth);
        NormalizedHealthLeft?.Invoke(normalizeHealth());
    }

    /// <summary>Health as a share of the maximum; 0 when the maximum is not a positive number.</summary>
    public float normalizeHealth() => totalHealth > 0f ? healthLeft / totalHealth : 0f;

    // ---- animation events of the robot

    public void HasPickedUp()
    {
        HasPickedUpPerson?.Invoke();
        RescuePersonPlaces.PersonLifted();
    }

    public void SwitchPersonInHand() => SwitchPersons?.Invoke();

    public void HandleLandingEffect() => OnLandingEffect?.Invoke();

    /// <summary>End of the pick-up clip: the robot may move again, now with the carrying animations.</summary>
    public void pickupAnimHandler()
    {
        if (_controller == null) _controller = GetComponent<ThirdPersonController>();
        if (_controller == null) return;
        _controller.pickUpAnimation = false;
        _controller.SwitchAnimationSet();
    }

    /// <summary>The controller calls this when flight starts (true) and ends (false).</summary>
    public void SetFlyParticles(bool check)
    {
        var list = flyParticles;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) list[i].Show(check);
    }
}
