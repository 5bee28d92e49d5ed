Console.WriteLine("Desktop program: pending.");
