chapter ep "Low Tide"
  description "Low tide: stay, leave, or answer what only returning players hear."

scene ep_dawn "Low tide at dawn"
  film EP_Dawn
  choices at 00:00.000 for 00:08.000
  shuffle
  choice "Stay as keeper" -> ep_keeper
  choice "Go home" -> ep_leave if Plan != "never"
  choice "Answer the second signal" -> ep_signal if SignalHeard == true and PlayThroughs > 0 and LastEnding != EndingName
  default -> ep_br_default

branch ep_br_default "No answer at dawn"
  link "Adele found" -> ep_leave if FoundAdele == true
  link "Tomas unsure" -> ep_keeper if TomasTrusted != FoundAdele
  default -> ep_keeper

scene ep_keeper "The new keeper"
  film EP_Keeper
  default -> ep_credits
  do EndingName = "Ending_Keeper"
  do LastEnding = EndingName
  do PlayThroughs += 1
  do SignalHeard = true
  event 00:01.000 Achievement 24

scene ep_leave "Home shore"
  film EP_Leave
  default -> ep_credits
  do EndingName = "Ending_HomeShore"
  do LastEnding = EndingName
  do PlayThroughs += 1
  do SignalHeard = true
  event 00:01.000 Achievement 25

scene ep_signal "The second signal"
  film EP_SecondSignal
  default -> ep_credits
  do EndingName = "Ending_SecondSignal"
  do LastEnding = EndingName
  do PlayThroughs += 1
  event 00:01.000 Achievement 26

scene ep_credits "Credits"
  film EP_Credits
  default -> ep_br_ending
  event 00:00.500 Analytics EndingName
  event 00:01.000 SkipCredits true

branch ep_br_ending "Which ending?"
  link "home shore" -> ep_end_home if EndingName == "Ending_HomeShore"
  link "second signal" -> ep_end_signal if EndingName == "Ending_SecondSignal"
  default -> ep_end_keeper

end ep_end_keeper "Ending: the new keeper" -> frontend

end ep_end_home "Ending: home shore" -> frontend

end ep_end_signal "Ending: the second signal" -> frontend
  event 00:00.000 Analytics "SecretEnding"
