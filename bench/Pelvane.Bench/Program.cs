// Prints the single word bench and ends with success.
Console.WriteLine("bench");
