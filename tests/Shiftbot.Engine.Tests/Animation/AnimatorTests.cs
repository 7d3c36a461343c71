/*
 * Checks the Animator as a store of named parameters that tells its subscribers about changes.
 * Legs stands for such a subscriber: it hooks parameterChanged in OnEnable, reads the new value
 * back from the Animator, and moves in Update at the Animator's speed. The tests cover stored
 * values, when a notification is sent, and what a copy takes along.
 */
using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Swings a leg while "Run" is on, at the animator's speed: the kind of procedural animation the parameters drive.</summary>
    sealed class Legs : Behaviour
    {
        /// <summary>
        /// Looked up afresh on every enable, so that a copied Legs holds the Animator of its own
        /// object and not the template's.
        /// </summary>
        public Animator? animator;
        public bool running;
        public int changes;
        public float swing;

        protected internal override void OnEnable()
        {
            animator = GetComponent<Animator>();
            if (animator != null) animator.parameterChanged += OnChanged;
        }

        protected internal override void OnDisable()
        {
            // Has to mirror OnEnable; a leftover subscription would keep counting while disabled
            // and count twice after the next enable.
            if (animator != null) animator.parameterChanged -= OnChanged;
        }

        void OnChanged(Animator a, string name)
        {
            // Counts notifications for all names, while running follows "Run" alone.
            changes++;
            if (name == "Run") running = a.GetBool("Run");
        }

        protected internal override void Update()
        {
            if (running) swing += Time.deltaTime * animator!.speed;
        }
    }

    [Fact]
    public void Parameters_are_stored_by_name_and_kind_and_read_as_zero_before_they_are_set()
    {
        using var f = new AnimationFixture();
        var a = f.Robot.AddComponent<Animator>();

        Assert.False(a.GetBool("Stumble"));
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal(0, a.GetInteger("State"));
        Assert.False(a.HasParameter("Stumble"));

        a.SetBool("Stumble", true);
        a.SetFloat("Speed", 2.5f);
        // Too large for a float to hold exactly, so reading it back unchanged shows that integers
        // are not kept as floats.
        a.SetInteger("State", 123_456_789);
        Assert.True(a.GetBool("Stumble"));
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.Equal(123_456_789, a.GetInteger("State"));
        Assert.Equal(AnimatorParameterType.Bool, a.GetParameterType("Stumble"));

        // A trigger reads as a bool while set; ConsumeTrigger returns it and clears it in one go,
        // so the second call gives false.
        a.SetTrigger("Jump");
        Assert.True(a.GetBool("Jump"));
        Assert.True(a.ConsumeTrigger("Jump"));
        Assert.False(a.ConsumeTrigger("Jump"));
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        Assert.False(a.GetBool("Jump"));

        a.speed = -1f; // ignored
        Assert.Equal(1f, a.speed);
    }

    [Fact]
    public void A_subscriber_hears_only_real_changes_and_reacts_while_it_is_active()
    {
        using var f = new AnimationFixture();
        var a = f.Robot.AddComponent<Animator>();
        var legs = f.Robot.AddComponent<Legs>();

        a.SetBool("Run", true);
        // Same value as before, so no second notification.
        a.SetBool("Run", true);
        Assert.Equal(1, legs.changes);
        a.speed = 2f;
        // 0.5 s at speed 2 makes a swing of 1.
        f.Run(0.5f);
        Assert.Equal(1f, legs.swing, 4);

        a.SetBool("Run", false);
        f.Run(0.5f);
        Assert.Equal(1f, legs.swing, 4);

        legs.enabled = false;
        a.SetBool("Run", true);
        Assert.Equal(2, legs.changes);
        // Enabling subscribes again but does not replay the change made meanwhile.
        legs.enabled = true;
        Assert.Equal(2, legs.changes);
    }

    [Fact]
    public void A_copy_keeps_the_values_but_not_the_templates_subscribers()
    {
        using var f = new AnimationFixture();
        var a = f.Robot.AddComponent<Animator>();
        var legs = f.Robot.AddComponent<Legs>();
        a.SetBool("Run", true);

        var copy = EngineObject.Instantiate(f.Robot, new Vector3(5, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Animator>()!;
        var clegs = copy.GetComponent<Legs>()!;
        Assert.True(ca.GetBool("Run"));
        Assert.Same(ca, clegs.animator);

        // Taken after copying and compared as differences, so a count carried over from the
        // template does not matter.
        int before = legs.changes, copyBefore = clegs.changes;
        ca.SetBool("Run", false);
        Assert.Equal(before, legs.changes);
        Assert.Equal(copyBefore + 1, clegs.changes);
        Assert.False(clegs.running);
        Assert.True(legs.running);
    }
}
