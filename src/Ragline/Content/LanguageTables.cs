/*
 * Turns one hand-edited list of separator-delimited rows into a dictionary per further language,
 * looked up by the English wording. The rows are parsed on demand: Build splits them, checks them,
 * fills the dictionaries and keeps the finished array, and both Table and RegisterAll go through
 * it. Position ties everything together, since entry i of Names, cell i + 1 of a row and slot i of
 * the built array all mean the same language. RegisterAll hands the finished dictionaries to Texts
 * under the names in Names, while Keys reads the rows directly and neither needs nor triggers the
 * parsing.
 */
using Ragline.Data;

namespace Ragline.Content;

/// <summary>
/// The translations of the game's own texts. Each row is one text: its English wording (the key, which
/// language 0 shows unchanged) and then its wording in each further language, in <see cref="Names"/> order,
/// so a text is translated into every language or into none. The letters are all drawn by the label font
/// (Latin, Latin-1, Latin Extended-A and Cyrillic). "{0}" holes stay in every translation.
/// </summary>
public static class LanguageTables
{
    /// <summary>The further languages, each by its own name for itself.</summary>
    public static readonly string[] Names = { "Español", "Français", "Deutsch", "Português", "Русский" };

    /// <summary>
    /// Splits a row into its cells, and there is no escape for it, so no wording may contain this
    /// character. Where a row is joined from several literals, every literal but the last must end
    /// with it. Without that, two languages run together into one cell, the row comes out one cell
    /// short and Build throws. The rows spell the character out themselves, so a change here has to
    /// be made in all of them as well.
    /// </summary>
    private const char Sep = '|';

    // English | Español | Français | Deutsch | Português | Русский
    private static readonly string[] Rows =
    {
        // ------------------------------------------------ menu and options
        "PLAY|JUGAR|JOUER|SPIELEN|JOGAR|ИГРАТЬ",
        "Shop|Tienda|Boutique|Laden|Loja|Магазин",
        "Missions|Misiones|Missions|Missionen|Missões|Задания",
        "Options|Opciones|Options|Optionen|Opções|Настройки",
        "Level {0}|Nivel {0}|Niveau {0}|Level {0}|Nível {0}|Уровень {0}",
        "Level |Nivel |Niveau |Level |Nível |Уровень ",
        "Sound|Sonido|Son|Ton|Som|Звук",
        "Music|Música|Musique|Musik|Música|Музыка",
        "Language|Idioma|Langue|Sprache|Idioma|Язык",
        "On-screen controls|Controles en pantalla|Commandes à l'écran|Bildschirmsteuerung|Controles na tela|Экранное управление",
        "Auto|Auto|Auto|Automatisch|Auto|Авто",
        "Always|Siempre|Toujours|Immer|Sempre|Всегда",
        "Never|Nunca|Jamais|Nie|Nunca|Никогда",
        "Keys|Teclas|Touches|Tasten|Teclas|Клавиши",
        "Walk left|Caminar a la izquierda|Marcher à gauche|Nach links|Andar para a esquerda|Идти влево",
        "Walk right|Caminar a la derecha|Marcher à droite|Nach rechts|Andar para a direita|Идти вправо",
        "Jump|Saltar|Sauter|Springen|Pular|Прыжок",
        "Attack|Atacar|Attaquer|Angreifen|Atacar|Атака",
        "Drop weapon|Soltar arma|Lâcher l'arme|Waffe ablegen|Largar arma|Бросить оружие",
        "Press a key...|Pulsa una tecla...|Appuyez sur une touche...|Taste drücken...|Pressione uma tecla...|Нажмите клавишу...",
        "Escape cancels|Escape cancela|Échap annule|Escape bricht ab|Esc cancela|Escape — отмена",
        "Reset keys|Restablecer teclas|Touches par défaut|Tasten zurücksetzen|Restaurar teclas|Сбросить клавиши",
        "Back|Volver|Retour|Zurück|Voltar|Назад",
        "Close|Cerrar|Fermer|Schließen|Fechar|Закрыть",

        // ------------------------------------------------ shop
        "Outfits|Trajes|Tenues|Outfits|Roupas|Костюмы",
        "Weapons|Armas|Armes|Waffen|Armas|Оружие",
        "Power-ups|Potenciadores|Bonus|Extras|Poderes|Усиления",
        "Buy|Comprar|Acheter|Kaufen|Comprar|Купить",
        "Upgrade|Mejorar|Améliorer|Verbessern|Melhorar|Улучшить",
        "Equip|Equipar|Équiper|Anziehen|Equipar|Надеть",
        "Equiping|Equipado|Équipé|Angezogen|Equipado|Надето",
        "Take off|Quitar|Retirer|Ausziehen|Tirar|Снять",
        "Not Unlocked|Bloqueado|Verrouillé|Gesperrt|Bloqueado|Не открыто",
        "Owned|Tuyo|Possédé|Im Besitz|Seu|Есть",
        "Max level|Nivel máximo|Niveau max|Höchststufe|Nível máximo|Макс. уровень",
        "Damage|Daño|Dégâts|Schaden|Dano|Урон",
        "Rate of fire|Cadencia|Cadence|Feuerrate|Cadência|Темп стрельбы",
        "Recoil|Retroceso|Recul|Rückstoß|Recuo|Отдача",
        "Ammo|Munición|Munitions|Munition|Munição|Патроны",
        "Health|Salud|Santé|Gesundheit|Vida|Здоровье",
        "Speed|Velocidad|Vitesse|Tempo|Velocidade|Скорость",
        "Free coins|Monedas gratis|Pièces gratuites|Gratis-Münzen|Moedas grátis|Бесплатные монеты",
        "+250 coins|+250 monedas|+250 pièces|+250 Münzen|+250 moedas|+250 монет",
        "Watch video|Ver vídeo|Voir la vidéo|Video ansehen|Ver vídeo|Смотреть видео",
        "You have {0}|Tienes {0}|Vous en avez {0}|Du hast {0}|Você tem {0}|У вас {0}",
        "Heal|Curar|Soin|Heilen|Curar|Лечение",
        "Immortal|Inmortal|Immortel|Unsterblich|Imortal|Бессмертие",
        "Freeze|Congelar|Gel|Einfrieren|Congelar|Заморозка",
        "Refills your health at once.|Recupera tu salud al instante.|Restaure votre santé d'un coup.|Füllt deine Gesundheit sofort auf.|Recupera sua vida na hora.|Сразу восстанавливает здоровье.",
        "No damage can touch you for 5 seconds.|Ningún daño te alcanza durante 5 segundos.|Aucun dégât ne vous touche pendant 5 secondes.|5 Sekunden lang kann dir kein Schaden etwas anhaben.|Nenhum dano te atinge por 5 segundos.|5 секунд вас ничто не ранит.",
        "Every other stickman freezes for 3 seconds.|Los demás stickmen se congelan 3 segundos.|Tous les autres stickmen gèlent pendant 3 secondes.|Alle anderen Strichmännchen frieren 3 Sekunden ein.|Os outros stickmen congelam por 3 segundos.|Все остальные человечки замирают на 3 секунды.",

        // ------------------------------------------------ missions and the daily reward
        "Daily Missions|Misiones diarias|Missions du jour|Tägliche Missionen|Missões diárias|Ежедневные задания",
        "Kill {0} enemies|Mata a {0} enemigos|Tuez {0} ennemis|Besiege {0} Gegner|Elimine {0} inimigos|Убейте врагов: {0}",
        "Shoot {0} bullets|Dispara {0} balas|Tirez {0} balles|Feuere {0} Kugeln ab|Dispare {0} balas|Выпустите пуль: {0}",
        "Completed {0} levels|Completa {0} niveles|Terminez {0} niveaux|Schaffe {0} Level|Complete {0} níveis|Пройдите уровней: {0}",
        "Deal {0} damage|Inflige {0} de daño|Infligez {0} dégâts|Verursache {0} Schaden|Cause {0} de dano|Нанесите урона: {0}",
        "Move {0} units|Recorre {0} unidades|Parcourez {0} unités|Lege {0} Einheiten zurück|Percorra {0} unidades|Пройдите расстояние: {0}",
        "Pickup {0} weapons|Recoge {0} armas|Ramassez {0} armes|Sammle {0} Waffen auf|Pegue {0} armas|Подберите оружие: {0}",
        "Perform {0} headshots|Logra {0} tiros a la cabeza|Réussissez {0} tirs à la tête|Erziele {0} Kopftreffer|Acerte {0} tiros na cabeça|Попаданий в голову: {0}",
        "Collected|Cobrado|Récupéré|Abgeholt|Coletado|Получено",
        "Collect Reward|Cobrar premio|Récupérer|Belohnung abholen|Pegar prêmio|Забрать награду",
        "Daily Reward|Premio diario|Récompense du jour|Tägliche Belohnung|Prêmio diário|Ежедневная награда",
        "Day |Día |Jour |Tag |Dia |День ",
        "Today|Hoy|Aujourd'hui|Heute|Hoje|Сегодня",
        "Rewarded|Cobrado|Reçu|Erhalten|Recebido|Получено",
        "Collect|Cobrar|Récupérer|Abholen|Pegar|Забрать",
        "Collect x2|Cobrar x2|Récupérer x2|x2 abholen|Pegar x2|Забрать x2",
        "Come back tomorrow for the next reward.|Vuelve mañana para el siguiente premio.|Revenez demain pour la prochaine récompense.|Komm morgen für die nächste Belohnung wieder.|Volte amanhã para o próximo prêmio.|Возвращайтесь завтра за следующей наградой.",

        // ------------------------------------------------ backpack
        "Backpack|Mochila|Sac à dos|Rucksack|Mochila|Рюкзак",
        "Tap a weapon to take it|Toca un arma para cogerla|Touchez une arme pour la prendre|Tippe auf eine Waffe, um sie zu nehmen|Toque numa arma para pegá-la|Нажмите на оружие, чтобы взять его",

        // ------------------------------------------------ catalog names
        "Pistol|Pistola|Pistolet|Pistole|Pistola|Пистолет",
        "Revolver|Revólver|Revolver|Revolver|Revólver|Револьвер",
        "Machine Pistol|Pistola automática|Pistolet-mitrailleur|Maschinenpistole|Pistola automática|Пистолет-пулемёт",
        "Shotgun|Escopeta|Fusil à pompe|Schrotflinte|Espingarda|Дробовик",
        "Assault Rifle|Fusil de asalto|Fusil d'assaut|Sturmgewehr|Fuzil de assalto|Штурмовая винтовка",
        "Bouncer|Rebotador|Rebondisseur|Abpraller|Ricocheteador|Прыгун",
        "Sniper Rifle|Francotirador|Fusil de précision|Scharfschützengewehr|Rifle de precisão|Снайперская винтовка",
        "Grenade Launcher|Lanzagranadas|Lance-grenades|Granatwerfer|Lança-granadas|Гранатомёт",
        "Scattergun|Trabuco|Tromblon|Streuflinte|Bacamarte|Обрез",
        "Burst Carbine|Carabina de ráfagas|Carabine à rafales|Salvenkarabiner|Carabina de rajada|Очередной карабин",
        "Ricochet Rifle|Rifle de rebote|Fusil à ricochets|Querschlägergewehr|Rifle de ricochete|Рикошетная винтовка",
        "Rotary Gun|Ametralladora|Mitrailleuse|Drehlaufkanone|Metralhadora|Роторный пулемёт",
        "Mortar|Mortero|Mortier|Mörser|Morteiro|Миномёт",
        "Golden Pistol|Pistola dorada|Pistolet doré|Goldene Pistole|Pistola dourada|Золотой пистолет",
        "Basic|Básico|Basique|Standard|Básico|Обычный",
        "Ninja|Ninja|Ninja|Ninja|Ninja|Ниндзя",
        "Pirate|Pirata|Pirate|Pirat|Pirata|Пират",
        "Sprinter|Velocista|Sprinteur|Sprinter|Velocista|Спринтер",
        "Knight|Caballero|Chevalier|Ritter|Cavaleiro|Рыцарь",
        "Cowboy|Vaquero|Cow-boy|Cowboy|Caubói|Ковбой",
        "Robot|Robot|Robot|Roboter|Robô|Робот",
        "Samurai|Samurái|Samouraï|Samurai|Samurai|Самурай",

        // ------------------------------------------------ match screens
        "Choose your weapon|Elige tu arma|Choisissez votre arme|Wähle deine Waffe|Escolha sua arma|Выберите оружие",
        "Continue?|¿Continuar?|Continuer ?|Weiter?|Continuar?|Продолжить?",
        "Enjoying the fights?|¿Te gustan las peleas?|Les combats vous plaisent ?|Gefallen dir die Kämpfe?|Curtindo as lutas?|Нравятся бои?",
        "Free weapon for this level|Arma gratis para este nivel|Arme gratuite pour ce niveau|Gratis-Waffe für dieses Level|Arma grátis para este nível|Бесплатное оружие на этот уровень",
        "Level progress|Progreso del nivel|Progression du niveau|Level-Fortschritt|Progresso do nível|Прогресс уровня",
        "Next level|Siguiente nivel|Niveau suivant|Nächstes Level|Próximo nível|Следующий уровень",
        "Outfit|Traje|Tenue|Outfit|Roupa|Костюм",
        "No thanks|No, gracias|Non merci|Nein danke|Não, obrigado|Нет, спасибо",
        "Rate the game|Valora el juego|Notez le jeu|Spiel bewerten|Avalie o jogo|Оцените игру",
        "Share|Compartir|Partager|Teilen|Compartilhar|Поделиться",
        "Total|Total|Total|Gesamt|Total|Итого",
        "Try free|Probar gratis|Essai gratuit|Gratis testen|Testar grátis|Попробовать",
        "Watch to the end to get your reward|Mira hasta el final para recibir tu premio|Regardez jusqu'au bout pour obtenir la récompense|Schau bis zum Ende, um die Belohnung zu erhalten|Assista até o fim para ganhar o prêmio|Досмотрите до конца, чтобы получить награду",
        "walk|caminar|marcher|laufen|andar|идти",
        "jump|saltar|sauter|springen|pular|прыжок",
        "attack|atacar|attaquer|angreifen|atacar|атака",
        "drop|soltar|lâcher|ablegen|largar|бросить",
        "power-ups|potenciadores|bonus|Extras|poderes|усиления",
        "pause|pausa|pause|Pause|pausa|пауза",

        // ------------------------------------------------ start-up, tutorial and the match
        "Loading...|Cargando...|Chargement...|Lädt...|Carregando...|Загрузка...",
        "Continue|Continuar|Continuer|Weiter|Continuar|Продолжить",
        "TAP TO FIGHT|TOCA PARA LUCHAR|TOUCHEZ POUR JOUER|TIPPEN ZUM KÄMPFEN|TOQUE PARA LUTAR|В БОЙ!",
        "To Battle|A la batalla|Au combat|Auf in den Kampf|À batalha|В бой",
        "Welcome to the arena!|¡Bienvenido a la arena!|Bienvenue dans l'arène !|Willkommen in der Arena!|Bem-vindo à arena!|Добро пожаловать на арену!",
        "Three stickmen want you out of this arena.\nPunch and knee them, grab the weapons that fall in,\nand keep off the bottom edge: a fall is the end.\nYour arms aim at the nearest opponent by themselves;\nyou choose when to strike.|" +
            "Tres stickmen te quieren fuera de esta arena.\nGolpéalos con puños y rodillas, coge las armas que caen\ny aléjate del borde inferior: una caída es el final.\nTus brazos apuntan solos al rival más cercano;\ntú eliges cuándo golpear.|" +
            "Trois stickmen veulent vous chasser de l'arène.\nFrappez-les des poings et des genoux, ramassez les armes qui tombent\net restez loin du bord du bas : une chute, c'est la fin.\nVos bras visent seuls l'adversaire le plus proche ;\nà vous de choisir quand frapper.|" +
            "Drei Strichmännchen wollen dich aus der Arena werfen.\nSchlag und tritt sie, schnapp dir die Waffen, die herabfallen,\nund bleib vom unteren Rand weg: ein Sturz ist das Ende.\nDeine Arme zielen von selbst auf den nächsten Gegner;\ndu entscheidest, wann du zuschlägst.|" +
            "Três stickmen querem você fora desta arena.\nSoque e chute com o joelho, pegue as armas que caem\ne fique longe da borda de baixo: uma queda é o fim.\nSeus braços miram sozinhos no oponente mais próximo;\nvocê escolhe quando atacar.|" +
            "Трое человечков хотят выбить вас с арены.\nБейте их кулаками и коленями, хватайте падающее оружие\nи держитесь подальше от нижнего края: падение — это конец.\nРуки сами целятся в ближайшего противника;\nвы решаете, когда бить.",
        "Next|Siguiente|Suivant|Weiter|Próximo|Далее",
        "How to fight|Cómo luchar|Comment se battre|So kämpfst du|Como lutar|Как сражаться",
        "Walk|Caminar|Marcher|Laufen|Andar|Ходьба",
        "{0} / {1} or the arrow keys  ·  left stick or d-pad  ·  the arrow buttons|" +
            "{0} / {1} o las flechas  ·  stick izquierdo o cruceta  ·  los botones de flecha|" +
            "{0} / {1} ou les flèches  ·  stick gauche ou croix  ·  les boutons fléchés|" +
            "{0} / {1} oder die Pfeiltasten  ·  linker Stick oder Steuerkreuz  ·  die Pfeilknöpfe|" +
            "{0} / {1} ou as setas  ·  analógico esquerdo ou direcional  ·  os botões de seta|" +
            "{0} / {1} или стрелки  ·  левый стик или крестовина  ·  кнопки-стрелки",
        "{0} or the up arrow  ·  pad A  ·  the jump button  ·  once more in the air or off a wall|" +
            "{0} o la flecha arriba  ·  A del mando  ·  el botón de salto  ·  otra vez en el aire o desde una pared|" +
            "{0} ou la flèche haut  ·  A de la manette  ·  le bouton de saut  ·  encore une fois en l'air ou contre un mur|" +
            "{0} oder Pfeil hoch  ·  A am Gamepad  ·  die Sprungtaste  ·  noch einmal in der Luft oder von einer Wand|" +
            "{0} ou a seta para cima  ·  A do controle  ·  o botão de pulo  ·  mais uma vez no ar ou na parede|" +
            "{0} или стрелка вверх  ·  A на геймпаде  ·  кнопка прыжка  ·  ещё раз в воздухе или от стены",
        "hold {0} or the left mouse button  ·  pad X or right trigger  ·  the attack button|" +
            "mantén {0} o el botón izquierdo del ratón  ·  X o gatillo derecho  ·  el botón de ataque|" +
            "maintenez {0} ou le bouton gauche de la souris  ·  X ou gâchette droite  ·  le bouton d'attaque|" +
            "halte {0} oder die linke Maustaste  ·  X oder rechter Trigger  ·  die Angriffstaste|" +
            "segure {0} ou o botão esquerdo do mouse  ·  X ou gatilho direito  ·  o botão de ataque|" +
            "удерживайте {0} или левую кнопку мыши  ·  X или правый курок  ·  кнопка атаки",
        "walk into one to pick it up  ·  drop it with {0}, pad B or the drop button|" +
            "camina hacia una para cogerla  ·  suéltala con {0}, B o el botón de soltar|" +
            "marchez dessus pour la prendre  ·  lâchez-la avec {0}, B ou le bouton lâcher|" +
            "lauf hinein, um sie zu nehmen  ·  ablegen mit {0}, B oder der Ablegetaste|" +
            "ande até uma para pegá-la  ·  largue com {0}, B ou o botão de largar|" +
            "подойдите, чтобы подобрать  ·  бросить: {0}, B или кнопка броска",
        "{0} / {1} / {2}  ·  pad LB / RB / Y  ·  the buttons below: heal, immortality, freeze|" +
            "{0} / {1} / {2}  ·  LB / RB / Y del mando  ·  los botones de abajo: curar, inmortalidad, congelar|" +
            "{0} / {1} / {2}  ·  LB / RB / Y de la manette  ·  les boutons du bas : soin, immortalité, gel|" +
            "{0} / {1} / {2}  ·  LB / RB / Y am Gamepad  ·  die Knöpfe unten: Heilung, Unsterblichkeit, Einfrieren|" +
            "{0} / {1} / {2}  ·  LB / RB / Y do controle  ·  os botões abaixo: cura, imortalidade, congelar|" +
            "{0} / {1} / {2}  ·  LB / RB / Y геймпада  ·  кнопки внизу: лечение, бессмертие, заморозка",
        "Continue... {0}|Continuar... {0}|Continuer... {0}|Weiter... {0}|Continuar... {0}|Продолжить... {0}",
        "Screenshot saved to {0}|Captura guardada en {0}|Capture enregistrée dans {0}|Bildschirmfoto gespeichert unter {0}|Captura salva em {0}|Снимок экрана сохранён: {0}",
        "Screenshot saved to {0}\nIt is on the clipboard with the share text.|" +
            "Captura guardada en {0}\nEstá en el portapapeles con el texto para compartir.|" +
            "Capture enregistrée dans {0}\nElle est dans le presse-papiers avec le texte à partager.|" +
            "Bildschirmfoto gespeichert unter {0}\nEs liegt mit dem Text zum Teilen in der Zwischenablage.|" +
            "Captura salva em {0}\nEla está na área de transferência com o texto para compartilhar.|" +
            "Снимок экрана сохранён: {0}\nОн в буфере обмена вместе с текстом для публикации.",
        "Tutorial complete!|¡Tutorial completado!|Tutoriel terminé !|Tutorial geschafft!|Tutorial concluído!|Обучение пройдено!",
        "Well fought! A start for the shop:|¡Bien luchado! Algo para la tienda:|Bien combattu ! De quoi commencer à la boutique :|Gut gekämpft! Ein Startgeld für den Laden:|Boa luta! Um começo para a loja:|Отличный бой! Вот вам на покупки:",
        "No Weapon|Sin arma|Sans arme|Keine Waffe|Sem arma|Без оружия",
        "You|Tú|Vous|Du|Você|Вы",
        "Enemy |Enemigo |Ennemi |Gegner |Inimigo |Враг ",
        "Enemy 2|Enemigo 2|Ennemi 2|Gegner 2|Inimigo 2|Враг 2",
        "Enemy 3|Enemigo 3|Ennemi 3|Gegner 3|Inimigo 3|Враг 3",
        "Enemy 4|Enemigo 4|Ennemi 4|Gegner 4|Inimigo 4|Враг 4",
        "Fight!|¡A luchar!|Combattez !|Kämpft!|Lutem!|В бой!",
        "Level Completed!|¡Nivel completado!|Niveau terminé !|Level geschafft!|Nível concluído!|Уровень пройден!",
        "Level Failed!|¡Nivel fallido!|Niveau échoué !|Level verloren!|Nível perdido!|Уровень провален!",
        "You Win|Ganaste|Victoire|Gewonnen|Você venceu|Победа",
        "You Lose|Perdiste|Défaite|Verloren|Você perdeu|Поражение",
        "Level {0} completed|Nivel {0} completado|Niveau {0} terminé|Level {0} abgeschlossen|Nível {0} concluído|Уровень {0} пройден",
        "Last hit {0} enemies|Remataste a {0} enemigos|{0} ennemis achevés|{0} Gegner erledigt|{0} inimigos finalizados|Добито врагов: {0}",
        "Get x{0} coins|Consigue x{0} monedas|Obtenez x{0} pièces|x{0} Münzen holen|Ganhe x{0} moedas|Получить x{0} монет",
        "Replay|Repetir|Rejouer|Nochmal|Repetir|Заново",
        "Menu|Menú|Menu|Menü|Menu|Меню",
        "Paused|En pausa|Pause|Pausiert|Pausado|Пауза",
        "Resume|Reanudar|Reprendre|Fortsetzen|Continuar|Продолжить",
        "No Thanks|No, gracias|Non merci|Nein danke|Não, obrigado|Нет, спасибо",
        "Good!|¡Bien!|Bien !|Gut!|Boa!|Отлично!",
        "Too Easy|Demasiado fácil|Trop facile|Zu einfach|Fácil demais|Слишком легко",
        "Next! Please|¡El siguiente!|Au suivant !|Der Nächste!|Próximo!|Следующий!",
        "I want more!|¡Quiero más!|J'en veux encore !|Ich will mehr!|Quero mais!|Хочу ещё!",
        "Master of stickman|Maestro del stickman|Maître du stickman|Meister der Strichmännchen|Mestre do stickman|Мастер человечков",
        "You got'em|Los tienes|Vous les avez eus|Erwischt|Pegou eles|Попались",
        "Get rekt|Toma ya|Pris ça|Erledigt|Toma essa|Получай",
        "Look at me!|¡Mírame!|Regardez-moi !|Schau mich an!|Olha para mim!|Смотрите на меня!",
        "Why here?|¿Por qué aquí?|Pourquoi ici ?|Warum hier?|Por que aqui?|Почему здесь?",
        "The game closed unexpectedly last time. A report was saved to {0}|El juego se cerró inesperadamente la última vez. Se guardó un informe en {0}|Le jeu s'est fermé de façon inattendue la dernière fois. Un rapport a été enregistré dans {0}|Das Spiel wurde beim letzten Mal unerwartet beendet. Ein Bericht wurde unter {0} gespeichert|O jogo fechou inesperadamente da última vez. Um relatório foi salvo em {0}|В прошлый раз игра неожиданно закрылась. Отчёт сохранён в {0}",
    };

    /// <summary>
    /// The parsed result, one dictionary per entry of Names and in the same order. It stays null
    /// until Build has gone through all rows without an error, and is then kept for the life of the
    /// process, so a non-null value means that the cell counts and the uniqueness of the keys have
    /// been checked.
    /// </summary>
    private static Dictionary<string, string>[]? tables;

    /// <summary>The English keys, in table order.</summary>
    public static IEnumerable<string> Keys
    {
        // An iterator, so nothing runs until the caller enumerates, and each new enumeration
        // splits the rows again. It goes over Rows and not over a built dictionary because a
        // Dictionary promises no order, while the array keeps the order in which the rows are
        // written. It also skips the checks in Build: a malformed row does not throw here, and a
        // key written twice would be returned twice.
        get
        {
            // Split returns at least one element even when the separator is absent, so index 0
            // exists for every row. The key comes out untrimmed and exactly as Build stores it:
            // the row starting "Level |Nivel " gives "Level " with its trailing space, which is a
            // different key from "Level {0}". Strings from here can therefore be used directly to
            // look up a text in a table.
            foreach (var row in Rows) yield return row.Split(Sep)[0];
        }
    }

    /// <summary>The table of further language <paramref name="index"/> (0 = the first of <see cref="Names"/>).</summary>
    public static IReadOnlyDictionary<string, string> Table(int index) => Build()[index];

    /// <summary>Registers every further language with the string table (again replaces them); idempotent.</summary>
    public static void RegisterAll()
    {
        // Built once, before the loop, so that a bad row throws before the first language is
        // registered. Texts thus receives either the full set from this method or, when the
        // parsing fails, nothing at all.
        var t = Build();
        // Pairs name and dictionary by index: i = 0 registers "Español" with the dictionary filled
        // from cell 1, and i = 4 registers "Русский" with the one filled from cell 5. English is
        // not registered here, because its wording is the key itself. A repeated call passes the
        // same dictionary instances, as Build returns its kept array.
        for (int i = 0; i < Names.Length; i++) Texts.Register(Names[i], t[i]);
    }

    /// <summary>
    /// Parses Rows into one dictionary per further language, or returns the earlier result. It
    /// stops with an InvalidOperationException on a row with the wrong number of cells or on a
    /// repeated key, and those are the only two things it verifies. A new language therefore needs
    /// its name at the end of Names and a sixth translation at the end of every row; the first row
    /// left without one makes this method throw. Reordering Names alone keeps the counts right, so
    /// the cells of all rows must be moved along with it.
    /// </summary>
    private static Dictionary<string, string>[] Build()
    {
        // Callers after the first successful run share this one array and its dictionaries. Table
        // exposes them through a read-only interface without copying, so whatever is changed in
        // them later would be seen by everyone who holds a table.
        if (tables != null) return tables;
        // Sized by Names, which makes 0 to 4 the valid indexes with the present five languages;
        // Table passes its argument straight to this array, so a value outside that range throws
        // an IndexOutOfRangeException. The work is done in a local variable so that a half-filled
        // set is never stored in the field.
        var result = new Dictionary<string, string>[Names.Length];
        // A new array of a reference type holds only nulls, so the dictionaries have to exist
        // before the first row is added. The comparison must be ordinal, and with it
        // case-sensitive, because the rows contain keys that differ only in case: "Walk" and
        // "walk", "Jump" and "jump", "No thanks" and "No Thanks". The first of these pairs has
        // different translations for a heading and a lower-case label. A comparer that ignores
        // case would report the second of such a pair as translated twice.
        for (int i = 0; i < result.Length; i++) result[i] = new Dictionary<string, string>(StringComparer.Ordinal);
        // Rows are taken in the order they are written and each is checked just before it is
        // added, so an exception names the first offending row. Later mistakes only show up once
        // that one is corrected.
        foreach (var row in Rows)
        {
            // Splits without trimming or dropping empty entries. Spaces at the end of a cell
            // survive, which the rows for "Level ", "Day " and "Enemy " need because their wording
            // ends in a space. Line breaks inside a text are ordinary characters here and stay
            // within their cell, so the long tutorial text is still a single row of six cells. An
            // empty cell counts as a cell and is stored as an empty wording.
            var cells = row.Split(Sep);
            // A row needs the English key plus one cell per language, so 1 + 5 = 6 at present. The
            // message counts translations without the key: a row with only five cells is reported
            // as having 4 languages, not 5. This check must come before the loop below, which
            // relies on it to index the cells, and it also catches a surplus cell that the loop
            // would otherwise skip silently.
            if (cells.Length != Names.Length + 1)
                throw new InvalidOperationException($"Translation row '{cells[0]}' has {cells.Length - 1} languages, not {Names.Length}.");
            // Spreads one row over all the dictionaries. The shift by one steps over the English
            // key in cell 0, so the last pass, i = 4, reads cell 5, the last one that the count
            // check has guaranteed.
            for (int i = 0; i < Names.Length; i++)
            {
                // TryAdd returns false for a key already present instead of overwriting it, so a
                // second row with the same English wording is refused even if its translations are
                // identical. All dictionaries receive the same keys, which means that a repeat
                // already shows at i = 0. Where one English text needs two different translations,
                // the two keys have to differ in some character, as "Continue" and "Continue?" do.
                if (!result[i].TryAdd(cells[0], cells[i + 1]))
                    throw new InvalidOperationException($"Text '{cells[0]}' is translated twice.");
            }
        }
        // Stores and returns the array in one expression, and only after the last row has passed.
        // If a row throws, the field is still null, so the next call parses again and reports the
        // same row rather than handing out an incomplete set.
        return tables = result;
    }
}
