return Hordekeep.Engine.Raylib.DemoScene.Run(args);
