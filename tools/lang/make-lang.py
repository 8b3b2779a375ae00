#!/usr/bin/env python3
"""Writes src/Choovo/assets/lang.csv from the rows below: commas inside texts become {cma}, so that the
table stays one plain comma-separated line per key. Edit the rows here and run the script again."""
import os

LANGS = ["English", "German", "French", "Spanish", "Italian", "Dutch", "Portuguese", "Polish"]

ROWS = [
 ("more.title", "More games", "Weitere Spiele", "Plus de jeux", "Más juegos", "Altri giochi", "Meer spellen", "Mais jogos", "Więcej gier"),
 ("more.loading", "Loading the games...", "Die Spiele werden geladen...", "Chargement des jeux...", "Cargando los juegos...", "Caricamento dei giochi...", "De spellen worden geladen...", "A carregar os jogos...", "Wczytywanie gier..."),
 ("more.connection", "Please check your connection.", "Bitte prüfe deine Verbindung.", "Veuillez vérifier votre connexion.", "Por favor, comprueba tu conexión.", "Controlla la connessione.", "Controleer je verbinding.", "Verifique a sua ligação.", "Sprawdź połączenie z internetem."),
 ("more.pictures", "Pictures folder", "Bilderordner", "Dossier des images", "Carpeta de imágenes", "Cartella delle immagini", "Afbeeldingenmap", "Pasta de imagens", "Folder z obrazkami"),
 ("more.tap", "Tap a game to open its store page.", "Tippe auf ein Spiel, um seine Store-Seite zu öffnen.", "Touchez un jeu pour ouvrir sa page dans la boutique.", "Toca un juego para abrir su página en la tienda.", "Tocca un gioco per aprire la sua pagina nello store.", "Tik op een spel om de winkelpagina te openen.", "Toque num jogo para abrir a página da loja.", "Dotknij gry, aby otworzyć jej stronę w sklepie."),
 ("hold.keep", "Keep holding", "Weiter gedrückt halten", "Continuez d'appuyer", "Sigue pulsando", "Continua a tenere premuto", "Blijf vasthouden", "Continue a premir", "Przytrzymaj dalej"),
 ("hold.three", "Hold for 3 seconds", "3 Sekunden gedrückt halten", "Appuyez 3 secondes", "Mantén pulsado 3 segundos", "Tieni premuto per 3 secondi", "Houd 3 seconden vast", "Prima durante 3 segundos", "Przytrzymaj przez 3 sekundy"),
 ("gate.hint", "For grown-ups: solve the sum to continue.", "Für Erwachsene: Löse die Aufgabe, um weiterzumachen.", "Pour les adultes : résolvez le calcul pour continuer.", "Para adultos: resuelve la operación para continuar.", "Per gli adulti: risolvi il calcolo per continuare.", "Voor volwassenen: los de som op om verder te gaan.", "Para adultos: resolva a conta para continuar.", "Dla dorosłych: rozwiąż działanie, aby przejść dalej."),
 ("gate.clear", "Clear", "Löschen", "Effacer", "Borrar", "Cancella", "Wissen", "Apagar", "Wyczyść"),
 ("rate.button", "Rate Choovo", "Choovo bewerten", "Noter Choovo", "Valorar Choovo", "Valuta Choovo", "Beoordeel Choovo", "Avaliar o Choovo", "Oceń Choovo"),
 ("rate.question", "Does your child enjoy Choovo? A rating helps us a lot!", "Hat dein Kind Spaß an Choovo? Eine Bewertung hilft uns sehr!", "Votre enfant aime Choovo ? Une note nous aide beaucoup !", "¿Tu hijo disfruta con Choovo? ¡Una valoración nos ayuda mucho!", "Il tuo bambino si diverte con Choovo? Una valutazione ci aiuta molto!", "Vindt je kind Choovo leuk? Een beoordeling helpt ons enorm!", "O seu filho gosta do Choovo? Uma avaliação ajuda-nos muito!", "Czy Twoje dziecko lubi Choovo? Ocena bardzo nam pomoże!"),
 ("rate.dontremind", "Don't remind me", "Nicht mehr erinnern", "Ne plus me le rappeler", "No volver a recordar", "Non ricordarmelo più", "Niet meer herinneren", "Não lembrar novamente", "Nie przypominaj mi"),
 ("privacy.button", "Privacy", "Datenschutz", "Confidentialité", "Privacidad", "Privacy", "Privacy", "Privacidade", "Prywatność"),
 ("privacy.title", "What Choovo keeps", "Was Choovo speichert", "Ce que Choovo conserve", "Lo que guarda Choovo", "Cosa conserva Choovo", "Wat Choovo bewaart", "O que o Choovo guarda", "Co przechowuje Choovo"),
 ("privacy.body",
  "Choovo keeps only its own settings on this device: music on or off, how many times it was started, whether to remind you to rate it, and the drawings. A log of what it did stays on this device too. It sends nothing about you or your child. Only this page asks the maker's server for the list of games and their pictures.",
  "Choovo speichert nur seine eigenen Einstellungen auf diesem Gerät: Musik an oder aus, wie oft es gestartet wurde, ob an die Bewertung erinnert werden soll, und die Bilder. Auch ein Protokoll seiner Abläufe bleibt auf diesem Gerät. Es sendet nichts über dich oder dein Kind. Nur diese Seite fragt den Server des Herstellers nach der Liste der Spiele und ihren Bildern.",
  "Choovo ne conserve que ses propres réglages sur cet appareil : musique ou non, le nombre de démarrages, s'il faut vous rappeler de le noter, et les dessins. Un journal de son fonctionnement reste aussi sur cet appareil. Il n'envoie rien sur vous ni sur votre enfant. Seule cette page demande au serveur de l'éditeur la liste des jeux et leurs images.",
  "Choovo solo guarda sus propios ajustes en este dispositivo: música sí o no, cuántas veces se ha iniciado, si debe recordarte valorarlo, y los dibujos. Un registro de su funcionamiento también se queda en este dispositivo. No envía nada sobre ti ni sobre tu hijo. Solo esta página pide al servidor del creador la lista de juegos y sus imágenes.",
  "Choovo conserva solo le proprie impostazioni su questo dispositivo: musica sì o no, quante volte è stato avviato, se ricordarti di valutarlo, e i disegni. Anche un registro del suo funzionamento resta su questo dispositivo. Non invia nulla su di te o sul tuo bambino. Solo questa pagina chiede al server del produttore l'elenco dei giochi e le loro immagini.",
  "Choovo bewaart alleen zijn eigen instellingen op dit apparaat: muziek aan of uit, hoe vaak het is gestart, of je herinnerd wilt worden aan een beoordeling, en de tekeningen. Ook een logboek van wat het deed blijft op dit apparaat. Het verstuurt niets over jou of je kind. Alleen deze pagina vraagt de server van de maker om de lijst met spellen en hun plaatjes.",
  "O Choovo guarda apenas as suas próprias definições neste dispositivo: música ligada ou desligada, quantas vezes foi iniciado, se deve lembrar-lhe de o avaliar, e os desenhos. Um registo do seu funcionamento também fica neste dispositivo. Não envia nada sobre si nem sobre o seu filho. Só esta página pede ao servidor do criador a lista de jogos e as suas imagens.",
  "Choovo przechowuje na tym urządzeniu tylko własne ustawienia: czy muzyka gra, ile razy było uruchomione, czy przypominać o ocenie, oraz rysunki. Dziennik działania również pozostaje na tym urządzeniu. Nie wysyła niczego o Tobie ani o Twoim dziecku. Tylko ta strona pyta serwer twórcy o listę gier i ich obrazki."),
 ("privacy.close", "Close", "Schließen", "Fermer", "Cerrar", "Chiudi", "Sluiten", "Fechar", "Zamknij"),
 ("newgame.title", "New from the makers of Choovo", "Neu von den Machern von Choovo", "Nouveau, par les créateurs de Choovo", "Nuevo de los creadores de Choovo", "Novità dai creatori di Choovo", "Nieuw van de makers van Choovo", "Novo dos criadores do Choovo", "Nowość od twórców Choovo"),
 ("banner.house", "A new game from the makers of Choovo", "Ein neues Spiel von den Machern von Choovo", "Un nouveau jeu des créateurs de Choovo", "Un juego nuevo de los creadores de Choovo", "Un nuovo gioco dai creatori di Choovo", "Een nieuw spel van de makers van Choovo", "Um jogo novo dos criadores do Choovo", "Nowa gra od twórców Choovo"),
 # The control panel of the kiosk build.
 ("panel.title", "Control panel", "Systemsteuerung", "Panneau de configuration", "Panel de control", "Pannello di controllo", "Configuratiescherm", "Painel de controlo", "Panel sterowania"),
 ("panel.code", "Enter the code", "Code eingeben", "Saisissez le code", "Introduce el código", "Inserisci il codice", "Voer de code in", "Introduza o código", "Wpisz kod"),
 ("panel.wrongcode", "Wrong code", "Falscher Code", "Code incorrect", "Código incorrecto", "Codice errato", "Verkeerde code", "Código errado", "Zły kod"),
 ("panel.volume", "Volume", "Lautstärke", "Volume", "Volumen", "Volume", "Volume", "Volume", "Głośność"),
 ("panel.music", "Music", "Musik", "Musique", "Música", "Musica", "Muziek", "Música", "Muzyka"),
 ("panel.effects", "Sound effects", "Soundeffekte", "Effets sonores", "Efectos de sonido", "Effetti sonori", "Geluidseffecten", "Efeitos sonoros", "Efekty dźwiękowe"),
 ("panel.screensaver", "Screen saver after", "Bildschirmschoner nach", "Économiseur d'écran après", "Salvapantallas tras", "Salvaschermo dopo", "Schermbeveiliging na", "Proteção de ecrã após", "Wygaszacz ekranu po"),
 ("panel.seconds", "seconds", "Sekunden", "secondes", "segundos", "secondi", "seconden", "segundos", "sekundach"),
 ("panel.minutes", "minutes", "Minuten", "minutes", "minutos", "minuti", "minuten", "minutos", "minutach"),
 ("panel.protected", "The system disk is protected.", "Die Systemfestplatte ist geschützt.", "Le disque système est protégé.", "El disco del sistema está protegido.", "Il disco di sistema è protetto.", "De systeemschijf is beveiligd.", "O disco do sistema está protegido.", "Dysk systemowy jest chroniony."),
 ("panel.unprotected", "The system disk is not protected.", "Die Systemfestplatte ist nicht geschützt.", "Le disque système n'est pas protégé.", "El disco del sistema no está protegido.", "Il disco di sistema non è protetto.", "De systeemschijf is niet beveiligd.", "O disco do sistema não está protegido.", "Dysk systemowy nie jest chroniony."),
 ("panel.protect", "Protect", "Schützen", "Protéger", "Proteger", "Proteggi", "Beveiligen", "Proteger", "Chroń"),
 ("panel.unprotect", "Unprotect", "Schutz aufheben", "Retirer la protection", "Quitar protección", "Rimuovi protezione", "Beveiliging opheffen", "Retirar proteção", "Wyłącz ochronę"),
 ("panel.commit", "Keep the changes", "Änderungen behalten", "Garder les modifications", "Conservar los cambios", "Mantieni le modifiche", "Wijzigingen bewaren", "Manter as alterações", "Zachowaj zmiany"),
 ("panel.restart", "Restart", "Neu starten", "Redémarrer", "Reiniciar", "Riavvia", "Opnieuw opstarten", "Reiniciar", "Uruchom ponownie"),
 ("panel.restartneeded", "A restart is needed.", "Ein Neustart ist nötig.", "Un redémarrage est nécessaire.", "Hace falta reiniciar.", "È necessario riavviare.", "Opnieuw opstarten is nodig.", "É necessário reiniciar.", "Wymagane jest ponowne uruchomienie."),
 ("panel.console", "Console", "Konsole", "Console", "Consola", "Console", "Console", "Consola", "Konsola"),
 ("panel.save", "Save", "Speichern", "Enregistrer", "Guardar", "Salva", "Opslaan", "Guardar", "Zapisz"),
 ("panel.back", "Back", "Zurück", "Retour", "Atrás", "Indietro", "Terug", "Voltar", "Wstecz"),
 ("panel.quit", "Quit", "Beenden", "Quitter", "Salir", "Esci", "Afsluiten", "Sair", "Zakończ"),
 ("panel.testsound", "Test sound", "Ton testen", "Tester le son", "Probar el sonido", "Prova audio", "Geluid testen", "Testar o som", "Test dźwięku"),
 ("panel.overall", "Overall volume", "Gesamtlautstärke", "Volume général", "Volumen general", "Volume generale", "Totaal volume", "Volume geral", "Głośność ogólna"),
 ("panel.saveandreboot", "Save and restart", "Speichern und neu starten", "Enregistrer et redémarrer", "Guardar y reiniciar", "Salva e riavvia", "Opslaan en opnieuw opstarten", "Guardar e reiniciar", "Zapisz i uruchom ponownie"),
 ("panel.filterwarning", "The write filter is on: volume changes are lost at the next restart.", "Der Schreibfilter ist an: Lautstärkeänderungen gehen beim nächsten Neustart verloren.", "Le filtre d'écriture est actif : les changements de volume seront perdus au prochain redémarrage.", "El filtro de escritura está activo: los cambios de volumen se pierden al reiniciar.", "Il filtro di scrittura è attivo: le modifiche al volume si perdono al prossimo riavvio.", "Het schrijffilter staat aan: volumewijzigingen gaan verloren bij de volgende herstart.", "O filtro de escrita está ligado: as alterações de volume perdem-se no próximo reinício.", "Filtr zapisu jest włączony: zmiany głośności przepadną przy następnym uruchomieniu."),
 ("panel.win7warning", "Going back saves the volumes and restarts the machine.", "Zurück speichert die Lautstärke und startet das Gerät neu.", "Revenir enregistre les volumes et redémarre la machine.", "Volver guarda los volúmenes y reinicia el equipo.", "Tornare indietro salva i volumi e riavvia la macchina.", "Terug slaat de volumes op en start de machine opnieuw op.", "Voltar guarda os volumes e reinicia a máquina.", "Powrót zapisuje głośność i uruchamia komputer ponownie."),
]

def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "..", "src", "Choovo", "assets", "lang.csv")
    lines = [",".join(["key"] + LANGS)]
    for row in ROWS:
        assert len(row) == len(LANGS) + 1, row[0]
        assert "," not in row[0] and row[0] == row[0].strip(), row[0]
        lines.append(",".join([row[0]] + [t.replace(",", "{cma}") for t in row[1:]]))
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print(f"{out}: {len(ROWS)} keys, {len(LANGS)} languages")

main()
