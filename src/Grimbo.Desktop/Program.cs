// The desktop game: everything lives in Grimbo.Game; this only hands over the command line.
return Grimbo.Game.App.GameApp.Run(args);
