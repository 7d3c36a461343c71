using System.Collections;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Vehicles;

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
            Show(Robot, false);
            Show(RobotCam, false);
            Show(BikeButton, false);
            Show(RobotButton, true);
        }
    }

    public void RobotToBikeFun()
    {
        if (changing || isBike) return;
        changing = true;
        Show(RobotBody, false);
        Show(TransformerRobo, true);
        Play(RobotToBikeClip);
        if (TransformerRobo != null) RobotPos = TransformerRobo.transform;
        StartCoroutine(ToBike());
    }

    IEnumerator ToBike()
    {
        BikePosition();
        Show(BikeButton, false);
        Show(CamDescendant, false);
        yield return new WaitForSeconds(2f);
        Show(RobotCam, false);
        Show(TransformerRobo, false);
        Show(BikeCanvas, true);
        Show(PauseButton, true);
        Show(TimeBar, true);
        Show(Bike, true);
        Show(RideCamera, true);
        if (bikeCam != null && Bike != null) bikeCam.StartFollow(Bike.transform);
        Show(Robot, false);
        isBike = true;
        yield return new WaitForSeconds(1f);
        Show(RobotButton, true);
        changing = false;
    }

    public void BikeToRobotFun()
    {
        if (changing || !isBike) return;
        changing = true;
        isBike = false;
        if (Bike != null) BikePos = Bike.transform;
        Show(Robot, true);
        Show(RobotBody, false);
        Show(Bike, false);
        Show(RideCamera, false);
        Show(TransformerRobo, true);
        Show(RobotCam, true);
        ButtonDeactive();
        Show(HintText, false);
        StartCoroutine(ToRobot());
    }

    IEnumerator ToRobot()
    {
        RobotPosition();
        Show(RobotButton, false);
        Play(BikeToRobotClip);
        Show(BikeCanvas, false);
        float wait = Anim != null && Anim.clip != null ? Anim.clip.length : 0f;
        yield return new WaitForSeconds(wait);
        Show(TransformerRobo, false);
        Show(RobotBody, true);
        Show(CamDescendant, true);
        yield return new WaitForSeconds(1f);
        Show(BikeButton, true);
        Show(PauseButton, true);
        Show(TimeBar, true);
        changing = false;
    }

    public void ButtonActive()
    {
        foreach (var b in GpButtons) Show(b, true);
    }

    public void ButtonDeactive()
    {
        foreach (var b in GpButtons) Show(b, false);
    }

    public void StuntsHide() => Show(stunts, false);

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

    static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
