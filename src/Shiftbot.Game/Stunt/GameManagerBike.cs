namespace Shiftbot.Game.Stunt;

/// <summary>
/// The change between the walking robot and the bike in a ride that has both: each change plays on a
/// separate transformer model, hands position and heading from the old form to the new one, swaps
/// cameras and controls, and offers the way back only once it is over.
/// </summary>
public class GameManagerBike : Behaviour
{
    public const string RobotToBikeClip = "RobotToBike";
    public const string BikeToRobotClip = "BikeToRobot";
    public const float ClipSpeed = 1.5f;

    /// <summary>Entry 0 is the bike.</summary>
    public GameObject[] vehicle = Array.Empty<GameObject>();
    public GameObject[] GpButtons = Array.Empty<GameObject>();
    /// <summary>The robot; its first child is the visible body.</summary>
    public GameObject? Robot;
    /// <summary>The robot's camera; its descendant child 1 / child 0 / child 0 hides while the player is a bike.</summary>
    public GameObject? RobotCam;
    public Animation? Anim;
    /// <summary>Holds the clips "RobotToBike" and "BikeToRobot".</summary>
    public GameObject? TransformerRobo;
    public GameObject? BikeButton, RobotButton, PauseButton, TimeBar, BikeCanvas, RideCamera;
    public BikeFollowCamera? bikeCam;
    public Transform? RobotPos, BikePos;
    public GameObject? HintText, stunts;
    /// <summary>The ride starts on the bike (the robot waits hidden for the change).</summary>
    public bool startOnBike;

    /// <summary>True while a change plays.</summary>
    public bool changing { get; private set; }

    /// <summary>True while the player is the bike (from the end of a change to the bike until the start of the change back).</summary>
    public bool isBike { get; private set; }

    GamePlay_Handler? _ride;

    GameObject? Bike => vehicle.Length > 0 ? vehicle[0] : null;

    protected override void Start()
    {
        if (TransformerRobo != null)
            Anim = TransformerRobo.GetComponent<Animation>() ?? TransformerRobo.GetComponentInChildren<Animation>(true);
        if (startOnBike)
        {
            isBike = true;
            Robot.Show(false);
            RobotCam.Show(false);
            BikeButton.Show(false);
            RobotButton.Show(true);
        }
    }

    public void RobotToBikeFun()
    {
        if (changing || isBike) return;
        changing = true;
        RobotBody.Show(false);
        TransformerRobo.Show(true);
        Play(RobotToBikeClip);
        if (TransformerRobo != null) RobotPos = TransformerRobo.transform;
        StartCoroutine(ToBike());
    }

    IEnumerator ToBike()
    {
        BikePosition();
        BikeButton.Show(false);
        CamDescendant.Show(false);
        yield return new WaitForSeconds(2f);
        RobotCam.Show(false);
        TransformerRobo.Show(false);
        BikeCanvas.Show(true);
        PauseButton.Show(true);
        TimeBar.Show(true);
        Bike.Show(true);
        RideCamera.Show(true);
        if (bikeCam != null && Bike != null) bikeCam.StartFollow(Bike.transform);
        Robot.Show(false);
        isBike = true;
        yield return new WaitForSeconds(1f);
        RobotButton.Show(true);
        changing = false;
    }

    public void BikeToRobotFun()
    {
        if (changing || !isBike) return;
        changing = true;
        isBike = false;
        if (Bike != null) BikePos = Bike.transform;
        Robot.Show(true);
        RobotBody.Show(false);
        Bike.Show(false);
        RideCamera.Show(false);
        TransformerRobo.Show(true);
        RobotCam.Show(true);
        ButtonDeactive();
        HintText.Show(false);
        StartCoroutine(ToRobot());
    }

    IEnumerator ToRobot()
    {
        RobotPosition();
        RobotButton.Show(false);
        Play(BikeToRobotClip);
        BikeCanvas.Show(false);
        float wait = Anim != null && Anim.clip != null ? Anim.clip.length : 0f;
        yield return new WaitForSeconds(wait);
        TransformerRobo.Show(false);
        RobotBody.Show(true);
        CamDescendant.Show(true);
        yield return new WaitForSeconds(1f);
        BikeButton.Show(true);
        PauseButton.Show(true);
        TimeBar.Show(true);
        changing = false;
    }

    public void ButtonActive()
    {
        foreach (var b in GpButtons) b.Show(true);
    }

    public void ButtonDeactive()
    {
        foreach (var b in GpButtons) b.Show(false);
    }

    public void StuntsHide() => stunts.Show(false);

    public void BikePosition()
    {
        var bike = Bike;
        if (bike == null || RobotPos == null) return;
        bike.transform.position = RobotPos.position;
        bike.transform.eulerAngles = RobotPos.eulerAngles;
        var mc = bike.GetComponent<MotorbikeController>();
        mc?.Halt();
        _ride ??= FindObjectOfType<GamePlay_Handler>();
        _ride?.VehiclePlaced();
    }

    public void RobotPosition()
    {
        if (Robot == null || BikePos == null) return;
        Robot.transform.position = BikePos.position;
        // the robot stands upright whatever the bike leaned or pitched
        Robot.transform.eulerAngles = new System.Numerics.Vector3(0f, BikePos.eulerAngles.Y, 0f);
    }

    void Play(string clip)
    {
        if (Anim == null) return;
        var state = Anim.GetState(clip);
        if (state == null) return;
        state.speed = ClipSpeed;
        Anim.Play(clip);
    }

    GameObject? RobotBody => Robot != null ? Robot.transform.GetChild(0)?.gameObject : null;

    GameObject? CamDescendant
    {
        get
        {
            if (RobotCam == null) return null;
            var t = RobotCam.transform.GetChild(1);
            t = t?.GetChild(0);
            t = t?.GetChild(0);
            return t?.gameObject;
        }
    }
}
