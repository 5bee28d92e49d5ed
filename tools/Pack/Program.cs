Console.Error.WriteLine("pack: no subcommand yet");
return 1;
