// The desktop host comes next: window, drawing, input, sound, options.
Console.WriteLine("Dropwell");
