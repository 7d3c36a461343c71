namespace Shiftbot.Game.Mission;

/// <summary>
/// A direct swap between the robot and the flying car, bound to two buttons: the other form appears where
/// this one is (position only; it keeps its own heading) after a 4 s transition display, which stays up.
/// A display still up from the last swap is shown afresh, so every swap plays its own.
/// </summary>
public class PlayerPositionSwitching : Behaviour
{
    public GameObject? robot, jet, jetcam, robotcam;
    /// <summary>Shown while the robot turns into the flying car.</summary>
    public GameObject? robotToJet;
    /// <summary>Shown while the flying car turns into the robot.</summary>
    public GameObject? jetToRobot;

    public const float TransitionSeconds = 4f;

    public void ConvertyToJet() => StartCoroutine(TransferRobotToJet());

    public void ConvertyToRobot() => StartCoroutine(TransferJetToRobot());

    IEnumerator TransferRobotToJet()
    {
        if (jet && robot) jet!.transform.position = GetCurrentRobotPosition();
        robot.Show(false);
        robotcam.Show(false);
        Restart(robotToJet);
        yield return new WaitForSeconds(TransitionSeconds);
        jet.Show(true);
        jetcam.Show(true);
    }

    IEnumerator TransferJetToRobot()
    {
        if (jet && robot) robot!.transform.position = GetCurrentJetPosition();
        jet.Show(false);
        jetcam.Show(false);
        Restart(jetToRobot);
        yield return new WaitForSeconds(TransitionSeconds);
        robot.Show(true);
        robotcam.Show(true);
    }

    static void Restart(GameObject? display)
    {
        display.Show(false);
        display.Show(true);
    }

    System.Numerics.Vector3 GetCurrentRobotPosition() => robot!.transform.position;

    System.Numerics.Vector3 GetCurrentJetPosition() => jet!.transform.position;

}
