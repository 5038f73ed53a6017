// Passes the arguments to the demo and returns its exit code.
return Hordekeep.Engine.Raylib.Demo.DemoScene.Run(args);
