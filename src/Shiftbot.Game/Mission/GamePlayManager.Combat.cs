namespace Shiftbot.Game.Mission;

// Weapons, hits, the robot's health and death, rescues, the kill count and the end of a mission.
public partial class GamePlayManager
{
    /// <summary>Seconds the gun barrels take to open before the first shot.</summary>
    public const float GunOpenTime = 0.7f;
    public const float GunClipSpeed = 5f;
    public const int MinigunMinDamage = 3;
    public const int MinigunMaxDamage = 7;
    public const float RocketDamage = 2000f;
    public const float WarningBeepSeconds = 10f;
    public const float KillSlowMotion = 0.3f;
    public const float EndCamTimeScale = 0.6f;
    public const float KillCompleteDelay = 2.5f;
    /// <summary>Health given back each time a contract mission's wave is cleared (twice, except in mission 17).</summary>
    public const float ContractWaveHealth = 10f;
    /// <summary>The flying car's health bar drops by this much per hit.</summary>
    public const float JetHitBarStep = 0.2f;
    /// <summary>Index among the flying car's children of its end-of-mission camera.</summary>
    public const int JetEndCamChild = 8;

    static readonly Color WarningGlow = new(0.9f, 0.05f, 0.02f);

    // ================================================================== weapons

    public void OnEquipWeaponPressed()
    {
        var pc = playerController;
        if (pc == null) return;
        pc.combatInput = !pc.combatInput;
        Invoke(nameof(equipWeaponHandler), 0.1f);
    }

    // A 0.1 s pulse of the combat input draws or holsters the guns (a timed call: no garbage).
    void equipWeaponHandler()
    {
        var pc = playerController;
        if (pc != null) pc.combatInput = !pc.combatInput;
    }

    public void OnFirePressed(bool check)
    {
        miniGunFireHandler?.fireButton_State(check);
        miniGunFireHandler2?.fireButton_State(check);
    }

    /// <summary>The fire control went down: the barrels open, then the guns fire.</summary>
    public void OnFireDown()
    {
        CancelInvoke(nameof(GunsOpened));
        PlayClip(Gun, GunOpenClip, GunClipSpeed);
        PlayClip(Gun1, GunOpenClip, GunClipSpeed);
        // a timed call, not a routine: every press of the fire control would otherwise leave garbage
        Invoke(nameof(GunsOpened), GunOpenTime);
    }

    /// <summary>The fire control was let go: a release before the barrels opened fires nothing.</summary>
    public void OnFireUp()
    {
        CancelInvoke(nameof(GunsOpened));
        OnFirePressed(false);
        PlayClip(Gun, GunCloseClip, GunClipSpeed);
        PlayClip(Gun1, GunCloseClip, GunClipSpeed);
    }

    void GunsOpened() => OnFirePressed(true);

    public void OnRocketFirePressed() => rocketLauncherHandler?.rocketLauncher_Clicked();

    public void SetRocketButton(bool check) => gpUiManager?.setRocketLauncherButton(check);

    // ================================================================== hits on enemies

    public void GunBulletsFired(GameObject enemy)
    {
        var damage = DamageOf(enemy);
        if (damage == null) return;
        damage.ApplyDamage(GameRandom.Range(MinigunMinDamage, MinigunMaxDamage + 1), Vector3.Zero, Vector3.Zero, Attacker, true, false, null, 0f);
    }

    public void RocketFired(GameObject enemy, HomingMissile_Launcher rocket)
    {
        if (rocket != null) rocket.DestroyRocket();
        var damage = DamageOf(enemy);
        damage?.ApplyDamage(RocketDamage, Vector3.Zero, Vector3.Zero, Attacker, true, false, null, 0f);
    }

    Transform? Attacker => myPlayer ? myPlayer!.transform : null;

    static CharacterDamage? DamageOf(GameObject? enemy)
    {
        if (!enemy) return null;
        return enemy!.GetComponent<CharacterDamage>() ?? enemy.GetComponentInParent<CharacterDamage>(true);
    }

    // ================================================================== the robot's health

    public void ConsumePlayerHealth(float damage) => playerControllerExtension?.ApplyDamage(damage);

    public void NormalizedHealthLeft(float value) => gpUiManager?.UpdateHealthBar(value);

    public void ShowWarning()
    {
        if (GameConstants.isShowingWarning) return;
        GameConstants.isShowingWarning = true;
        SoundManager.instance?.PlayWarningBeepSound(true);
        // timed calls, not routines: the warning makes no garbage
        Invoke(nameof(OffBeepSound), WarningBeepSeconds);
        WarningPulse();
    }

    // One beep of at most 10 s per low-health episode; the flag stays set until health recovers.
    void OffBeepSound() => SoundManager.instance?.PlayWarningBeepSound(false);

    // While health is low the robot's body glows red every 1.5 s; ending the warning puts the skins back.
    void WarningPulse()
    {
        if (!GameConstants.isShowingWarning) return;
        if (robotBody != null) robotBody.emissionColor = WarningGlow;
        Invoke(nameof(WarningPulseRest), 0.75f);
    }

    void WarningPulseRest()
    {
        if (robotBody != null) robotBody.emissionColor = _bodyEmission;
        Invoke(nameof(WarningPulse), 0.75f);
    }

    public void CancelWarning()
    {
        GameConstants.isShowingWarning = false;
        SoundManager.instance?.PlayWarningBeepSound(false);
        if (robotBody != null) robotBody.emissionColor = _bodyEmission;
        SetTexture();
    }

    /// <summary>The flying car took a hit: its bar drops while it still has hit points.</summary>
    public void JethealthBar()
    {
        if (_jetDamage == null && jet) _jetDamage = jet!.GetComponent<FlightDamage>();
        if (_jetDamage == null || !(_jetDamage.hitPoints > 0f) || healthBarFiller == null) return;
        healthBarFiller.fillAmount -= JetHitBarStep;
    }

    public void OnRobotDied()
    {
        if (robotDeathScene && myPlayer) robotDeathScene!.transform.SetPositionAndRotation(myPlayer!.transform.position, myPlayer.transform.rotation);
        myPlayer.Show(false);
        robotDeathScene.Show(true);
        StartCoroutine(ManageDeathScene());
    }

    IEnumerator ManageDeathScene()
    {
        var sound = SoundManager.instance;
        sound?.PlaySparkSound(true);
        yield return new WaitForSeconds(3f);
        sound = SoundManager.instance;
        sound?.PlaySparkSound(false);
        // the robot powers down while the sparks die out
        sound?.PlayRobotOffSound(true);
        flareParticles.Show(false);
        yield return new WaitForSeconds(1f);
        SoundManager.instance?.PlayRobotOffSound(false);
        gpUiManager?.ShowLevelFailDialogue();
    }

    // ================================================================== rescue

    public void SetPickUpPosition(Transform pickPoint) => pickingUpPosition = pickPoint;

    /// <summary>The player reached the person: the robot is put at the pick-up point.</summary>
    public void OnPickingPosition()
    {
        if (pickingUpPosition != null && myPlayer)
        {
            myPlayer!.transform.SetPositionAndRotation(pickingUpPosition.position, pickingUpPosition.rotation);
            RobotPlaced();
        }
        if (gpUiManager != null) gpUiManager.isFlying = RobotFlies;
    }

    public void OnPickUpPressed() => playerController?.PickUp();

    public void HasPickedUpPerson() => gpUiManager?.HasPickedUp();

    public void OnDropingPosition() { }

    // ================================================================== kill count

    public void SetEnemiesToKill(int count)
    {
        totalEnemiesToKill = count;
        Invoke(nameof(RefreshEnemyBar), 0f);
    }

    // The next frame (a timed call: a kill makes no garbage).
    void RefreshEnemyBar()
    {
        gpUiManager?.ShowTargets(totalEnemiesToKill > 0);
        gpUiManager?.UpdateEnemyBar(EnemyBarText(enemiesKilledSoFar, totalEnemiesToKill));
    }

    /// <summary>"3/10": kills so far over the target (made once per pair for the run of the process).</summary>
    public static string EnemyBarText(int killed, int total) => EnemyBarTexts.Get(killed, total);

    public void EnemyKilled()
    {
        if (GameConstants.currentLevel <= GameConstants.TotalLevels && totalEnemiesToKill > 0 && enemiesKilledSoFar >= totalEnemiesToKill)
            return; // one rocket can kill more than were still needed: the count stops at the target
        enemiesKilledSoFar += 1;
        if (GameConstants.currentLevel <= GameConstants.TotalLevels)
        {
            Invoke(nameof(RefreshEnemyBar), 0f);
            // a dual mission is completed only by its drop-off
            if (enemiesKilledSoFar == totalEnemiesToKill && currentLevelType != 3)
            {
                Time.timeScale = KillSlowMotion;
                JetEndCamActive();
                Invoke(nameof(LevelCompleteHandler), KillCompleteDelay);
            }
            return;
        }
        // a contract counts each wave on the bar (the next wave's size starts it at 0 again)
        gpUiManager?.UpdateEnemyBar(EnemyBarText(enemiesKilledSoFar, totalEnemiesToKill));
        if (enemiesKilledSoFar != totalEnemiesToKill) return;
        enemiesKilledSoFar = 0;
        var hero = playerControllerExtension;
        hero?.AddHealth(ContractWaveHealth);
        if (GameConstants.currentLevel != 17) hero?.AddHealth(ContractWaveHealth);
    }

    /// <summary>An enemy aircraft was shot down: a kill for the scene's mission controller.</summary>
    public static void EnemyDied()
    {
        if (instance != null) instance.EnemyKilled();
    }

    void JetEndCamActive()
    {
        if (jet)
        {
            var endCam = jet!.transform.GetChild(JetEndCamChild);
            if (endCam != null) endCam.gameObject.SetActive(true);
        }
        jetcam.Show(false);
        gpUiManager?.JetControlsHide();
        Invoke(nameof(EndCamSlowMotion), 0.2f);
    }

    void EndCamSlowMotion()
    {
        Time.timeScale = EndCamTimeScale;
        Invoke(nameof(EndCamNormalTime), 2f);
    }

    void EndCamNormalTime() => Time.timeScale = 1f;

    // ================================================================== end of the mission

    public void LevelCompleteHandler() => gpUiManager?.ShowLevelCompleteDialogue();

    /// <summary>The tutorial's end changes nothing here.</summary>
    public void TutuorialEnd() { }

    public void OnNextPressed() => Reload();

    public void OnRestartPressed() => Reload();

    void Reload()
    {
        if (gpUiManager != null) gpUiManager.LoadWithBar(SceneName);
        else SceneManager.LoadScene(SceneName);
    }
}

/// <summary>The kill counter's texts, "killed/total", kept so that a kill shows its count without a new string.</summary>
static class EnemyBarTexts
{
    // a target's whole row is made at its first use (the mission's start or a wave's), not kill by kill
    [KeptAcrossAppStarts("texts of numbers, the same for every run")]
    static readonly Dictionary<int, string[]> Rows = new();

    public static string Get(int killed, int total)
    {
        if (total < 0 || killed < 0 || killed > total || total > 10_000)
            return killed.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        // the small targets (every wave's size) all at the first use, larger ones as they come
        if (Rows.Count == 0) for (int t = 0; t <= SmallTargets; t++) Row(t);
        return Row(total)[killed];
    }

    const int SmallTargets = 32;

    static string[] Row(int total)
    {
        if (Rows.TryGetValue(total, out var row)) return row;
        row = new string[total + 1];
        string of = "/" + total.ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k <= total; k++) row[k] = k.ToString(CultureInfo.InvariantCulture) + of;
        Rows[total] = row;
        return row;
    }
}
