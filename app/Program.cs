// The command line arrives with the desktop backend; until then the executable only names itself.
Console.WriteLine("forecourt");
