/*
 * Checks how often fixed steps run and where they fall within a frame. Stepper counts its calls
 * and keeps their order; the tests step the host with chosen frame lengths and compare the counts
 * with the scaled time that passed.
 */
using Vantora.Engine.Hosting;

namespace Vantora.Engine.Tests.Space;

[Collection("Runtime")]
public sealed class FixedStepTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the frame-rate theory replaces it with a host of its own frame length.
    /// </summary>
    HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class Stepper : Component
    {
        public readonly List<string> Calls = new();
        public int Steps;
        public float StepDelta;
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate()
        {
            Steps++;
            StepDelta = Time.DeltaTime;
            Calls.Add("Fixed");
        }
        protected internal override void Update() => Calls.Add("Update");
    }

    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(144, 1f)]
    [InlineData(144, 0.5f)]
    [InlineData(30, 2f)]
    public void Fixed_steps_come_fifty_times_a_second_of_scaled_time_whatever_the_frame_rate(int framesPerSecond, float timeScale)
    {
        // The runtime is process-wide, so the old host goes before the new one is made.
        _host.Dispose();
        _host = new HeadlessHost(frameSeconds: 1f / framesPerSecond);
        var stepper = new SceneObject("Ball").AddComponent<Stepper>();
        _host.Runtime.Clock.TimeScale = timeScale;
        _host.Steps(framesPerSecond * 4);
        // Four seconds at 50 steps a second make 200, times the scale. One step either way allows
        // for rounding in the summed time.
        Assert.InRange(stepper.Steps, 200 * timeScale - 1, 200 * timeScale + 1);
        // Inside a fixed step DeltaTime is the step length whatever the time scale; after the
        // frame it is the scaled frame time again.
        Assert.Equal(0.02f, stepper.StepDelta);
        Assert.Equal(1f / framesPerSecond * timeScale, Time.DeltaTime, 5);
    }

    [Fact]
    public void Steps_run_after_start_and_before_update_and_a_long_frame_takes_only_a_few()
    {
        var stepper = new SceneObject("Ball").AddComponent<Stepper>();
        _host.Step(0.05f);
        // 0.05 s holds two steps of 0.02 s, with 0.01 s left over.
        Assert.Equal(["Start", "Fixed", "Fixed", "Update"], stepper.Calls);
        stepper.Steps = 0;
        _host.Step(0.3f);
        // 0.3 s would hold about 15 steps, but the clock's maximum cuts them off.
        Assert.Equal(_host.Runtime.Clock.MaximumFixedSteps, stepper.Steps);
        stepper.Enabled = false;
        stepper.Steps = 0;
        _host.Steps(10);
        Assert.Equal(0, stepper.Steps);
    }
}
