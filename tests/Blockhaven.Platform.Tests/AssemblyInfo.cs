// Serial: most tests drive scenes of the engine of the moment (Engine.current), whose clock (GameTime) and input
// (InputState) are process-wide; a new test class would not be kept apart from them by any attribute.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
