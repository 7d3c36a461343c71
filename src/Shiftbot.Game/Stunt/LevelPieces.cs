namespace Shiftbot.Game.Stunt;

/// <summary>Shows the group of the way to play chosen before the load: 0 the numbered levels, 1 the endless run.</summary>
public class LevelBikeModeActivatorScript : Behaviour
{
    public Transform[] GameLevels = Array.Empty<Transform>();
    /// <summary>Another title's store page (a setting of the scene).</summary>
    public string otherTitleAddress = "";

    protected override void Start()
    {
        int chapter = GameConstantsZephyra.getChapterLevel();
        // a stored value outside the two ways plays the numbered levels
        if ((uint)chapter >= (uint)GameLevels.Length) chapter = 0;
        if (GameLevels.Length > 0 && GameLevels[chapter] != null) GameLevels[chapter].gameObject.SetActive(true);
    }

    public void CallUrlJump()
    {
        if (otherTitleAddress.Length > 0) Engine.Services.GameServices.Current.Links.OpenLink(otherTitleAddress);
    }
}

/// <summary>A ground level: puts the player's vehicle group on the spawn point and shows it.</summary>
public class Zephyra_levelScript : Behaviour
{
    public GameObject? PlayerObject;
    public Transform? playerspawn;

    protected override void Start() => Spawn(PlayerObject, playerspawn);

    internal static void Spawn(GameObject? player, Transform? spawn)
    {
        if (player == null || spawn == null) return;
        player.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        player.SetActive(true);
        // bodies under the group start from rest where they were put
        foreach (var body in player.GetComponentsInChildren<Rigidbody>(true))
        {
            body.position = body.transform.position;
            body.rotation = body.transform.rotation;
            body.velocity = Vector3.Zero;
        }
        FindObjectOfType<GamePlay_Handler>()?.VehiclePlaced();
    }
}

/// <summary>A flying level: the spawn of a ground level, plus the level's flight controls shown.</summary>
public class Zephyra_levelScriptFly : Behaviour
{
    public GameObject? PlayerObject;
    public Transform? playerspawn;
    public Transform? FlyControlActive;
    public LevelManager? LM;

    protected override void Start()
    {
        Zephyra_levelScript.Spawn(PlayerObject, playerspawn);
        if (FlyControlActive != null) FlyControlActive.gameObject.SetActive(true);
    }
}

/// <summary>The finish line: the first vehicle through it completes the level, once.</summary>
public class LevelFinishNode : Behaviour
{
    public bool check = true;
    public LevelManager? LM;
    public AudioClip? cliclSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!check || !IsVehicle(other)) return;
        check = false;
        var source = GetComponent<AudioSource>();
        if (source != null && cliclSound != null) source.PlayOneShot(cliclSound);
        LM?.LevelCompleteFunction();
    }

    internal static bool IsVehicle(Collider other)
    {
        if (other.CompareTag(StuntPrefabs.VehicleTag)) return true;
        var body = other.attachedRigidbody;
        return body != null && body.CompareTag(StuntPrefabs.VehicleTag);
    }
}

/// <summary>A water volume of a level: a vehicle that falls in shows the drowned panel.</summary>
public class VehicleDrowned : Behaviour
{
    public GameObject? vehicleDrowned;
    /// <summary>The ride, which also stops the vehicle where it sank.</summary>
    public GamePlay_Handler? handler;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelFinishNode.IsVehicle(other)) return;
        if (handler != null) handler.VehicleSank(vehicleDrowned);
        else if (vehicleDrowned != null) vehicleDrowned.SetActive(true);
    }
}

/// <summary>A water surface whose texture drifts by <see cref="value"/> every frame.</summary>
public class WaterMovementScript : Behaviour
{
    public Material? waterMaterial;
    public float offset;
    public float value = 0.002f;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) waterMaterial = r.material;
    }

    protected override void Update()
    {
        if (waterMaterial == null) return;
        offset += value;
        // keep the offset small so it never loses precision over a long ride
        if (offset > 1f || offset < -1f) offset -= MathF.Truncate(offset);
        waterMaterial.mainTextureOffset = new Vector2(offset, 0f);
    }
}

/// <summary>Shows the rider chosen for play on the vehicle.</summary>
public class HorrorGameManager : Behaviour
{
    public Transform[] characters = Array.Empty<Transform>();
    public Transform[] Newcharacters = Array.Empty<Transform>();

    protected override void Start()
    {
        if (StuntAds.UseNewShop && Newcharacters.Length > 0) characters = Newcharacters;
        if (characters.Length == 0) return;
        int k = Engine.Storage.Prefs.GetInt(StuntProfileKeys.Bike_player_come);
        // a stored rider outside the list shows the first one rather than nobody
        if ((uint)k >= (uint)characters.Length) k = 0;
        for (int i = 0; i < characters.Length; i++)
            if (characters[i] != null) characters[i].gameObject.SetActive(i == k);
    }
}

/// <summary>A fuel can on the course: riding or flying through it adds fuel; it comes back when its piece is reused.</summary>
public class FuelCan : Behaviour
{
    public GamePlay_Handler? handler;
    /// <summary>Part of a full tank it adds.</summary>
    public float amount = 0.35f;
    public AudioClip? pickUpSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelFinishNode.IsVehicle(other)) return;
        handler?.AddFuel(amount);
        var source = handler != null ? handler.GetComponent<AudioSource>() : null;
        if (source != null && pickUpSound != null) source.PlayOneShot(pickUpSound);
        gameObject.SetActive(false);
    }
}
