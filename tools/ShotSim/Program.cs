Console.Error.WriteLine("shotsim: not yet");
return 1;
