// Serial: every test drives the engine of the moment (Engine.current) through process-wide state (GameTime,
// InputState, Screen, Application, the Controller's statics, the scene's world seed, Console.Error in the loader tests).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
